using System.Numerics;
using Brood.Core;
using Brood.Data;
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
/// cookie) and the label beside it shows the level's best cookies. Walking the hen in starts the level.
/// </summary>
public sealed class LevelEntrance : Script
{
    public static readonly Color ShutColor = new(1f, 0f, 0f, 1f);
    public static readonly Color ReachedColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color PerfectColor = new(0f, 1f, 0f, 1f);

    public int levelIndex;
    /// <summary>The objects that form the way to this entrance; they exist only once the level is reached.</summary>
    public List<GameObject> passes = new();
    /// <summary>The small canvas beside the entrance; its first label shows the level's cookies.</summary>
    public GameObject? pointsCanvas;
    /// <summary>Shown while the level is shut, under the points canvas: how many cookies of the world open it
    /// (its first label).</summary>
    public GameObject? lockBadge;
    public Level? levelData;
    public bool isReached;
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
                obstacle.carving = true;
                blockers.Add(obstacle);
            }
            SetOutline(ShutColor);
        }
        else if (levelData.isCompleted && levelData.cookies == levelData.maxCookies) SetOutline(PerfectColor);
        else if (isReached) SetOutline(ReachedColor);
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

    void SetOutline(Color color)
    {
        if (outline != null) outline.color = color;
    }

    /// <summary>Turns the label to read flat on the screen, after the camera has moved this frame.</summary>
    protected override void LateUpdate()
    {
        if (pointsCanvas == null) return;
        Camera? cam = Camera.main;
        if (cam == null) return;
        Quaternion r = cam.transform.rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, r), up = Vector3.Transform(Vector3.UnitY, r);
        Transform label = pointsCanvas.transform;
        label.LookAt(label.position + forward, up);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isTriggerFresh || levelData == null || !other.gameObject.CompareTag("Player")) return;
        isTriggerFresh = false;
        GameManager.Instance!.StartLevel(levelData);
    }
}
