using System.Numerics;
using Nest.Cameras;
using Nest.Core;
using Nest.UI;

namespace Brood.Cameras;

/// <summary>
/// Turns the level's follow camera about the hen in quarter turns, one per drag across the screen (or Q and R, or a
/// flick of the right stick). Each turn eases out from wherever the orbit is to the chosen heading in
/// <see cref="quarterTurnSeconds"/>, placed every frame so that it turns evenly at any frame rate.
/// </summary>
public sealed class CameraTurner : Script
{
    /// <summary>Seconds a turn takes to settle on its heading.</summary>
    public float quarterTurnSeconds = 0.25f;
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

    /// <summary>Degrees the orbit has still to turn to reach the heading it is turning to (0 once settled).</summary>
    public float remainingTurn => transposer == null ? 0f : cameraOrientation - transposer.xAxis.value;

    /// <summary>
    /// The way the follow camera looks, flat on the ground, once it has settled on the heading it is turning to: the
    /// frame the hen's controls turn with, so that a held direction stays straight while a turn eases and the camera
    /// catches up. False without an orbit to turn.
    /// </summary>
    public bool TryHeading(out Vector3 forward)
    {
        forward = Vector3.Zero;
        if (transposer == null) return false;
        var away = new Vector3(-transposer.followOffset.X, 0f, -transposer.followOffset.Z);
        if (away.LengthSquared() < 1e-6f) return false;
        forward = Vector3.Transform(Vector3.Normalize(away), Quat.AngleAxis(cameraOrientation, Vec3.up));
        return true;
    }

    float turnFrom, turnTo, turnElapsed;
    bool turning;

    protected override void LateUpdate()
    {
        if (transposer == null) return;
        float value = transposer.xAxis.value;
        if (!turning || turnTo != cameraOrientation)
        {
            if (value == cameraOrientation) return;
            // A new heading, also in the middle of a turn: ease on to it from where the orbit is now.
            (turnFrom, turnTo, turnElapsed, turning) = (value, cameraOrientation, 0f, true);
        }
        turnElapsed += Time.deltaTime;
        // The player's turn speed setting shortens or lengthens the turn.
        float seconds = quarterTurnSeconds / MathF.Max(0.01f, Brood.Storage.PlayerSettings.cameraTurnSpeed);
        float u = seconds > 0f ? Math.Clamp(turnElapsed / seconds, 0f, 1f) : 1f;
        // Ease out: quick at first, settling gently.
        float eased = 1f - (1f - u) * (1f - u) * (1f - u);
        transposer.xAxis.value = u >= 1f ? turnTo : turnFrom + (turnTo - turnFrom) * eased;
        if (u >= 1f) turning = false;
    }
}
