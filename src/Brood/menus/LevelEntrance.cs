using System.Numerics;
using Brood.Core;
using Brood.Data;
using Brood.Storage;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// A walk-in entrance to one level of the world map. At start it works out whether the player has gathered the
/// cookies the level asks for: if not, the way to it (its passes) is taken away and carving blockers cut the
/// navigation mesh where it was. The outline tells the state (red shut, yellow open, green completed with every
/// cookie; or, with the colour-blind palette, vermillion, yellow and blue), and so does a shape on the label beside
/// it, for those who cannot tell the colours apart: a padlock while shut, a tick once played, a star with every
/// cookie. The label also shows the level's best cookies. Walking the hen in starts the level.
/// </summary>
public sealed class LevelEntrance : Script
{
    public static readonly Color ShutColor = new(1f, 0f, 0f, 1f);
    public static readonly Color ReachedColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color PerfectColor = new(0f, 1f, 0f, 1f);
    // A palette told apart with any common colour blindness (after Okabe and Ito): vermillion, yellow, blue.
    public static readonly Color SafeShutColor = Color.FromBytes(213, 94, 0);
    public static readonly Color SafeReachedColor = Color.FromBytes(240, 228, 66);
    public static readonly Color SafePerfectColor = Color.FromBytes(0, 114, 178);

    /// <summary>What the entrance's outline and mark say.</summary>
    public enum State { Inert, Shut, Open, Played, Perfect }

    public int levelIndex;
    /// <summary>The objects that form the way to this entrance; they exist only once the level is reached.</summary>
    public List<GameObject> passes = new();
    /// <summary>The small canvas beside the entrance; its first label shows the level's cookies.</summary>
    public GameObject? pointsCanvas;
    /// <summary>Shown while the level is shut, under the points canvas: how many cookies of the world open it
    /// (its first label).</summary>
    public GameObject? lockBadge;
    /// <summary>The disc on the label whose mark (its first child) tells the state by its shape; hidden for an open
    /// level not yet played.</summary>
    public Image? stateIcon;
    /// <summary>The small canvas in the arch that holds <see cref="stateIcon"/>; turned to the camera like the label.</summary>
    public GameObject? stateCanvas;
    public Level? levelData;
    public bool isReached;
    public State state { get; private set; }
    public bool isTriggerFresh = true;

    /// <summary>The blockers put in place of the passes, in pass order.</summary>
    public readonly List<NavMeshObstacle> blockers = new();

    Outline? outline;

    protected override void Start()
    {
        DataManager data = DataManager.Instance!;
        int w = GameManager.Instance!.currentWorld?.index ?? 0;
        outline = GetComponentInChildren<Outline>(true);
        levelData = data.GetLevel(w, levelIndex, false);
        if (levelData == null)
        {
            // No such level: the entrance stays inert, without colour or label.
            if (lockBadge != null) lockBadge.SetActive(false);
            return;
        }

        isReached = data.GetPlayerCookiesInWorld(w) >= levelData.requiredCookies;
        if (!isReached && passes.Count > 0)
        {
            foreach (GameObject pass in passes)
            {
                pass.SetActive(false);
                var blocker = new GameObject($"Blocker of a pass to level {levelIndex}");
                blocker.transform.position = pass.transform.position;
                NavMeshObstacle obstacle = blocker.AddComponent<NavMeshObstacle>();
                // The cut covers the whole pass, not a metre at its middle: a hen steered onto a hidden bridge
                // would otherwise walk out over the water as far as the cut begins.
                if (pass.GetComponent<BoxCollider>() is BoxCollider box)
                {
                    blocker.transform.rotation = pass.transform.rotation;
                    blocker.transform.localScale = pass.transform.lossyScale;
                    obstacle.center = box.center;
                    obstacle.size = box.size;
                }
                obstacle.carving = true;
                blockers.Add(obstacle);
            }
            Show(State.Shut);
        }
        else if (levelData.isCompleted && levelData.cookies == levelData.maxCookies) Show(State.Perfect);
        else if (isReached) Show(levelData.isCompleted ? State.Played : State.Open);
        else Log.Warning("Level entrance n." + levelData.index + " has not a pass assigned.", this);

        Text? points = pointsCanvas?.GetComponentInChildren<Text>(true);
        if (points != null) points.text = levelData.cookies + "/" + levelData.maxCookies;
        if (lockBadge != null)
        {
            lockBadge.SetActive(!isReached);
            Text? need = lockBadge.GetComponentInChildren<Text>(true);
            if (need != null) need.text = levelData.requiredCookies.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The outline's colour for a state, in the palette the player chose.</summary>
    public static Color OutlineColor(State state, bool safe) => state switch
    {
        State.Shut => safe ? SafeShutColor : ShutColor,
        State.Perfect => safe ? SafePerfectColor : PerfectColor,
        _ => safe ? SafeReachedColor : ReachedColor,
    };

    /// <summary>The shape that tells a state without its colour, or none.</summary>
    public static Sprite? StateMark(State state) => state switch
    {
        State.Shut => Shapes.padlock,
        State.Played => Shapes.check,
        State.Perfect => Shapes.star,
        _ => null,
    };

    void Show(State s)
    {
        state = s;
        if (outline != null) outline.color = OutlineColor(s, PlayerSettings.safePalette);
        if (stateIcon == null) return;
        Sprite? mark = StateMark(s);
        stateIcon.gameObject.SetActive(mark != null);
        // The mark sits on a disc: the shape is the disc's first child.
        Image? shape = stateIcon.transform.childCount > 0 ? stateIcon.transform.GetChild(0).GetComponent<Image>() : stateIcon;
        if (mark != null && shape != null) shape.sprite = mark;
    }

    /// <summary>Turns the label to read flat on the screen, after the camera has moved this frame.</summary>
    protected override void LateUpdate()
    {
        if (pointsCanvas == null && stateCanvas == null) return;
        Camera? cam = Camera.main;
        if (cam == null) return;
        Quaternion r = cam.transform.rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, r), up = Vector3.Transform(Vector3.UnitY, r);
        if (pointsCanvas != null) pointsCanvas.transform.LookAt(pointsCanvas.transform.position + forward, up);
        if (stateCanvas != null) stateCanvas.transform.LookAt(stateCanvas.transform.position + forward, up);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isTriggerFresh || levelData == null || !other.gameObject.CompareTag("Player")) return;
        isTriggerFresh = false;
        GameManager.Instance!.StartLevel(levelData);
    }
}
