using Brood;
using Nest;
using Nest.UI;

/// <summary>
/// Turns the level's follow camera about the hen in quarter turns, one per drag across the screen, easing the
/// orbit towards the chosen heading every physics step.
/// </summary>
public sealed class CameraController : Script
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

    protected override void FixedUpdate()
    {
        if (transposer == null) return;
        transposer.xAxis.value += (cameraOrientation - transposer.xAxis.value) * 0.1f;
    }
}
