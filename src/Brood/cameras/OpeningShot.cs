using System.Numerics;
using Brood.Characters;
using Brood.Objects;
using Nest.Cameras;
using Nest.Core;
using Nest.Rendering;

namespace Brood.Cameras;

/// <summary>
/// A level's opening: its own virtual camera starts on the goal (the exit, and the cages where there are any),
/// drifts a little closer while the player takes it in, then glides back to the hen, who takes orders once the
/// camera has reached her. Any key, click, pad button or push of the stick skips straight to her. A level started
/// again straight after itself (a restart) leaves the opening out: the player has seen it.
/// </summary>
public sealed class OpeningShot : Script
{
    /// <summary>Seconds on the goal before the glide back.</summary>
    public float hold = 2.2f;
    public CameraBlend toHen = new(BlendStyle.EaseInOut, 1.6f);
    /// <summary>How far the goal's round bounds are kept inside the picture's nearer edges (1: touching).</summary>
    public float margin = 1.3f;
    /// <summary>The camera never comes closer to the goal's middle than this, in metres, so its ground shows too.</summary>
    public float nearest = 6f;

    /// <summary>Looking down at the goal, in degrees, and turned from the follow camera's heading, tried in turn
    /// until one has room and sees every goal.</summary>
    static readonly (float pitch, float turn)[] Views =
        [(35f, 0f), (35f, 25f), (35f, -25f), (48f, 0f), (48f, 30f), (48f, -30f), (60f, 0f), (35f, 55f), (35f, -55f), (72f, 0f)];

    /// <summary>The drift: the distance's share at the start and at the end of the hold.</summary>
    const float DriftFrom = 1.08f, DriftTo = 0.96f;

    static readonly CameraBlend Cut = new(BlendStyle.Cut, 0f);

    static string? leftSceneName;
    static int leftSceneIndex;
    static int leftAtFrame = -1;

    static OpeningShot() => Engine.resetting += () => leftAtFrame = -1;

    VirtualCamera? vcam;
    PlayerController? controls;
    bool tookControl;
    bool released;
    bool done;
    float elapsed;
    Vector3 center;
    float radius;
    Vector3 direction = Vector3.UnitZ;

    /// <summary>True from the level's start until the camera has come to the hen and she is the player's.</summary>
    public bool isPlaying => !done;

    /// <summary>True while the camera still rests on the goal (before the glide back to the hen).</summary>
    public bool isOnTheGoal => !done && !released;

    protected override void Awake()
    {
        vcam = GetComponent<VirtualCamera>();
        Scene scene = SceneManager.GetActiveScene();
        bool restart = leftAtFrame == Time.frameCount && scene.name == leftSceneName && scene.buildIndex == leftSceneIndex;
        if (restart || !FrameTheGoal())
        {
            done = released = true;
            if (vcam.Alive()) vcam.enabled = false;
        }
    }

    protected override void Start()
    {
        if (done) return;
        controls = FindObjectOfType<PlayerController>();
        if (controls.Alive() && controls.enabled)
        {
            controls.enabled = false;
            tookControl = true;
        }
        Place(0f);
    }

    protected override void OnDestroy()
    {
        Scene scene = SceneManager.GetActiveScene();
        (leftSceneName, leftSceneIndex, leftAtFrame) = (scene.name, scene.buildIndex, Time.frameCount);
        GiveControl();
    }

    protected override void Update()
    {
        if (done) return;
        // Nothing skips while the game is frozen (paused, or an ad on screen): that press was meant for them.
        if (Time.timeScale > 0f && SkipPressed())
        {
            Skip();
            return;
        }
        elapsed += Time.deltaTime;
        if (!released)
        {
            Place(Mathf.Clamp01(elapsed / hold));
            if (elapsed >= hold) Release(GlideIsClear() ? toHen : Cut);
        }
        else if (elapsed >= hold + toHen.time + Time.deltaTime)
        {
            // A frame over the glide's time: the glide began in the frame after the release.
            Finish();
        }
    }

    /// <summary>Goes straight to the hen and gives her to the player.</summary>
    public void Skip()
    {
        if (done) return;
        Release(Cut);
        Finish();
    }

    /// <summary>Whether the straight glide to the follow camera keeps out of the scenery; otherwise the shot cuts.</summary>
    bool GlideIsClear()
    {
        GameObject? follow = GameObject.FindWithTag("ControlledCamera");
        return follow == null || ShotClearance.Gather().CanGlide(transform.position, follow.transform.position);
    }

    void Release(CameraBlend blend)
    {
        released = true;
        if (!vcam.Alive()) return;
        vcam.blendOut = blend;
        vcam.enabled = false;
    }

    void Finish()
    {
        done = true;
        GiveControl();
    }

    void GiveControl()
    {
        if (tookControl && controls.Alive()) controls.enabled = true;
        tookControl = false;
    }

    /// <summary>Keys that are the window's own (full screen with F11 or Alt+Enter, screenshots) and bare modifiers
    /// do not skip.</summary>
    static bool SkipPressed()
    {
        bool alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        for (var k = KeyCode.A; k < KeyCode.Count && !alt; k++)
        {
            if (k is >= KeyCode.LeftShift and <= KeyCode.F12) continue;
            if (Input.GetKeyDown(k)) return true;
        }
        for (int b = 0; b < 3; b++)
            if (Input.GetMouseButtonDown(b)) return true;
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
            if (Input.GetGamepadButtonDown(b)) return true;
        return Input.leftStick.LengthSquared() > 0.25f;
    }

    /// <summary>Finds the goal and a way of looking at it that has room and sees every part; false without a goal.</summary>
    bool FrameTheGoal()
    {
        var goals = new List<GameObject>();
        foreach (LevelExit exit in FindObjectsOfType<LevelExit>()) goals.Add(exit.gameObject);
        foreach (Cage cage in FindObjectsOfType<Cage>()) goals.Add(cage.gameObject);
        var looks = new List<Vector3>();
        Bounds all = default;
        foreach (GameObject goal in goals)
        {
            if (!GoalBounds(goal, out Bounds b)) continue;
            if (looks.Count == 0) all = b;
            else all.Encapsulate(b);
            looks.Add(b.center);
        }
        if (looks.Count == 0) return false;
        center = all.center;
        radius = all.extents.Length();

        Vector3 heading = Vector3.UnitZ;
        GameObject? follow = GameObject.FindWithTag("ControlledCamera");
        VirtualCamera? followCamera = follow?.GetComponent<VirtualCamera>();
        if (followCamera.Alive() && followCamera.follow.Alive())
        {
            Vector3 behind = followCamera.follow.position - follow!.transform.position;
            behind.Y = 0f;
            if (behind.LengthSquared() > 1e-6f) heading = Vector3.Normalize(behind);
        }

        ShotClearance clearance = ShotClearance.Gather(goals.ToArray());
        float distance = Distance();
        direction = Look(heading, Views[0]);
        foreach ((float pitch, float turn) view in Views)
        {
            Vector3 d = Look(heading, view);
            Vector3 far = center - d * distance * DriftFrom, near = center - d * distance * DriftTo;
            if (!clearance.HasRoom(far) || !clearance.HasRoom(near)) continue;
            bool seesAll = true;
            foreach (Vector3 look in looks) seesAll &= clearance.Sees(far, look) && clearance.Sees(near, look);
            if (!seesAll) continue;
            direction = d;
            break;
        }
        return true;
    }

    static Vector3 Look(Vector3 heading, (float pitch, float turn) view)
        => Vector3.Transform(heading, Quat.AngleAxis(view.turn, Vec3.up) * Quat.AngleAxis(view.pitch, Vector3.Cross(Vec3.up, heading)));

    static bool GoalBounds(GameObject goal, out Bounds bounds)
    {
        bounds = default;
        bool any = false;
        foreach (MeshRenderer r in goal.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh == null) continue;
            if (!any) bounds = r.bounds;
            else bounds.Encapsulate(r.bounds);
            any = true;
        }
        return any;
    }

    /// <summary>How far back the goal's round bounds fit the picture as it is shaped now (the window may be resized).</summary>
    float Distance()
    {
        float fov = vcam.Alive() ? vcam.fieldOfView : 50f;
        float halfHigh = fov * 0.5f * Mathf.Deg2Rad;
        float halfWide = MathF.Atan(MathF.Tan(halfHigh) * Screen.width / Screen.height);
        return MathF.Max(nearest, radius * margin / MathF.Sin(MathF.Min(halfHigh, halfWide)));
    }

    void Place(float t)
    {
        float eased = t * t * (3f - 2f * t);
        float distance = Distance() * (DriftFrom + (DriftTo - DriftFrom) * eased);
        transform.SetPositionAndRotation(center - direction * distance, Quat.LookRotation(direction, Vec3.up));
    }
}
