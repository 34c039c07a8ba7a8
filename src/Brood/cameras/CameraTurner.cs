using Nest.Cameras;
using Nest.Core;
using Nest.UI;

namespace Brood.Cameras;

/// <summary>
/// Turns the level's follow camera about the hen in quarter turns, one per drag across the screen, easing the
/// orbit towards the chosen heading every physics step.
/// </summary>
public sealed class CameraTurner : Script
{
    public float scrollSensitivity = 50f;
    public VirtualCamera? followCamera;
    public OrbitalTransposer? transposer;
    public float cameraOrientation;
    public bool hasChangedOrientation;

    protected override void Start()
    {
        if (!followCamera.Alive()) followCamera = GameObject.FindWithTag("ControlledCamera")?.GetComponent<VirtualCamera>();
        transposer = followCamera?.GetBody<OrbitalTransposer>();
    }

    public void OnBeginDrag(PointerEventData data) => hasChangedOrientation = false;

    public void OnDrag(PointerEventData data)
    {
        if (hasChangedOrientation) return;
        float diff = data.position.X - data.pressPosition.X;
        if (MathF.Abs(diff) <= MathF.Abs(scrollSensitivity)) return;
        hasChangedOrientation = true;
        cameraOrientation += diff >= 0f ? -90f : 90f;
    }

    /// <summary>
    /// Keys and the pad turn the camera the same quarter steps as a drag: Q and R, or a flick of the right stick
    /// (one turn per flick; the stick must come back to the middle before the next).
    /// </summary>
    protected override void Update()
    {
        float stick = Input.rightStick.X;
        if (stickTurned && MathF.Abs(stick) < 0.3f) stickTurned = false;
        if (InputBindings.Down(InputAction.TurnLeft) || (!stickTurned && stick < -0.7f)) Turn(90f);
        else if (InputBindings.Down(InputAction.TurnRight) || (!stickTurned && stick > 0.7f)) Turn(-90f);
        if (MathF.Abs(stick) > 0.7f) stickTurned = true;
    }

    bool stickTurned;

    void Turn(float degrees) => cameraOrientation += degrees;

    protected override void FixedUpdate()
    {
        if (transposer == null) return;
        transposer.xAxis.value += (cameraOrientation - transposer.xAxis.value) * MathF.Min(1f, 0.1f * Brood.Storage.PlayerSettings.cameraTurnSpeed);
    }
}
