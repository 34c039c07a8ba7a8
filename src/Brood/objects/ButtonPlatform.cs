using System.Numerics;
using Nest.Audio;
using Nest.Cameras;
using Nest.Core;
using Nest.Physics;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Objects;

/// <summary>
/// A pressure button on the floor. The first of the hen, a chick, a barrel or a crate to step on an empty button
/// switches it: it clicks, changes colour and switches each of its <see cref="targets"/>. With a
/// <see cref="timeout"/> of 0 or more it switches back by itself that many seconds after the last body has left,
/// counting down above it; with a negative one it holds, so each press on an empty button flips its targets.
/// </summary>
public sealed class ButtonPlatform : Script, IDebugLineSource
{
    public static readonly Color activeColor = Color.FromBytes(50, 150, 235, 255);
    public static readonly Color inactiveColor = Color.FromBytes(235, 50, 150, 255);
    /// <summary>Wiring lines from a button to its targets in the physics debug view.</summary>
    public static readonly Color wireColor = new(1f, 0.85f, 0.2f);

    /// <summary>Objects switched by the button; each carries an <see cref="Activable"/>.</summary>
    public List<GameObject> targets = new();
    /// <summary>The button's state; its value when the level starts is the state it goes back to.</summary>
    public bool isActive;
    /// <summary>Seconds before it switches back once empty; negative for never.</summary>
    public int timeout = -1;

    public Text? timerText;
    public Material? buttonMaterial;
    public AudioSource? audioSource;
    public bool wasInitiallyActive;
    /// <summary>Counted bodies' colliders standing in the volume.</summary>
    public int pressCount;
    /// <summary>The countdown's value.</summary>
    public int count;

    /// <summary>How far the cap sinks while something stands on it.</summary>
    const float PressDepth = 0.05f;

    // What shows and hides the label: the canvas it is drawn on, or the text itself without one.
    GameObject? labelRoot;
    Transform? cap;
    Vector3 capRest;
    Action<CameraBrain>? faceCamera;

    protected override void Awake()
    {
        timerText = GetComponentInChildren<Text>(true);
        labelRoot = timerText.Alive() ? timerText.GetComponentInParent<Canvas>(true)?.gameObject ?? timerText.gameObject : null;
        audioSource = GetComponent<AudioSource>();
        MeshRenderer[] renderers = GetComponentsInChildren<MeshRenderer>(true);
        if (renderers.Length > 1)
        {
            buttonMaterial = renderers[1].material;
            cap = renderers[1].transform;
            capRest = cap.localPosition;
        }
        wasInitiallyActive = isActive;
        Paint(isActive ? activeColor : inactiveColor);
        faceCamera = FaceCamera;
        Label(false);
    }

    protected override void OnEnable() => DebugLines.Add(this);

    protected override void OnDisable() => DebugLines.Remove(this);

    protected override void OnDestroy()
    {
        if (faceCamera != null) CameraBrain.cameraUpdated -= faceCamera;
    }

    /// <summary>Every target begins in the button's state and runs the matching event once.</summary>
    protected override void Start()
    {
        for (int i = 0; i < targets.Count; i++) TargetOf(targets[i])?.SetActive(isActive);
    }

    static bool Counts(Collider other)
    {
        GameObject go = other.gameObject;
        return go.CompareTag("Player") || go.CompareTag("Chick") || go.CompareTag("Barrel") || go.CompareTag("Crate");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Counts(other)) return;
        if (pressCount <= 0) SwitchState();
        pressCount++;
        Press(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Counts(other)) return;
        pressCount--;
        if (pressCount > 0) return;
        Press(false);
        if (isActive != wasInitiallyActive && timeout >= 0)
        {
            Label(true);
            count = timeout;
            InvokeRepeating(nameof(CountDown), 0f, 1f);
        }
    }

    void SwitchState()
    {
        audioSource?.Play();
        Paint(isActive ? inactiveColor : activeColor);
        isActive = !isActive;
        Label(false);
        CancelInvoke(nameof(CountDown));
        for (int i = 0; i < targets.Count; i++) TargetOf(targets[i])?.Switch();
    }

    void CountDown()
    {
        if (timerText.Alive()) timerText.text = Digits(count);
        count--;
        if (count >= 0) return;
        Label(false);
        CancelInvoke(nameof(CountDown));
        SwitchState();
    }

    static readonly string[] digits = MakeDigits(100);

    static string[] MakeDigits(int n)
    {
        var all = new string[n];
        for (int i = 0; i < n; i++) all[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return all;
    }

    // The countdown's numbers are made once, so counting makes no garbage.
    static string Digits(int n) => n >= 0 && n < digits.Length ? digits[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static Activable? TargetOf(GameObject? target)
    {
        if (!target.Alive()) return null;
        Activable? activable = target.GetComponent<Activable>();
        if (activable == null) Log.Warning($"Button target '{target.name}' has no Activable to switch.", target);
        return activable;
    }

    void Paint(Color c)
    {
        if (buttonMaterial != null) buttonMaterial.color = c;
    }

    void Press(bool down)
    {
        if (cap.Alive()) cap.localPosition = down ? capRest - new Vector3(0f, PressDepth, 0f) : capRest;
    }

    void Label(bool shown)
    {
        if (!labelRoot.Alive() || shown == labelRoot.activeSelf) return;
        labelRoot.SetActive(shown);
        if (faceCamera == null) return;
        if (shown) CameraBrain.cameraUpdated += faceCamera;
        else CameraBrain.cameraUpdated -= faceCamera;
    }

    void FaceCamera(CameraBrain brain)
    {
        if (!labelRoot.Alive()) return;
        Transform t = labelRoot.transform;
        Vector3 toCamera = brain.transform.position - t.position;
        toCamera.Y = 0f;
        if (toCamera.LengthSquared() < 1e-10f) return;
        // Turned away from the camera, so the readable side of the label faces it.
        t.rotation = Quat.LookRotation(-toCamera, Vec3.up);
    }

    /// <summary>The physics view draws a line from the button to each of its targets.</summary>
    public void AppendDebugLines(DebugView view, List<DebugLines.Segment> lines)
    {
        if (view != DebugView.Physics) return;
        Vector3 from = transform.position + new Vector3(0f, 0.1f, 0f);
        for (int i = 0; i < targets.Count; i++)
        {
            GameObject? t = targets[i];
            if (t.Alive()) lines.Add(new DebugLines.Segment(from, t.transform.position + new Vector3(0f, 0.1f, 0f), isActive ? activeColor : wireColor));
        }
    }
}
