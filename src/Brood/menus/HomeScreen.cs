using System.Numerics;
using Brood.Art;
using Brood.Characters;
using Brood.Core;
using Brood.Data;
using Brood.Services;
using Brood.Storage;
using Nest.Animation;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// The home screen: the hen stands before the entrance of the world entered last, the arrows walk her between
/// entrances, tapping an open portal enters its world, and the screen shows the gem and coin totals, the shop and
/// leaderboard buttons, the review request when it is due and, after seven taps on the hen, the account id.
/// </summary>
public sealed class HomeScreen : Script
{
    public Text? playerId;
    public Text? gemsCountText, coinsCountText;
    public GameObject? forwardButton, backwardButton;
    /// <summary>The other phone platform's account button; not used on this one.</summary>
    public GameObject? gameCenter;
    public bool canRaycastToWorld = true;
    public int worldInPreview;
    public GameObject? player;
    public List<WorldEntrance> worldEntrances = new();
    public int playerTapCount;

    MenuHenWalker? walker;

    protected override void Start()
    {
        OfferReviewRequest();
        if (gameCenter.Alive()) Destroy(gameCenter);
        player = GameObject.FindWithTag("Player");
        walker = player.Alive() ? player!.GetComponent<MenuHenWalker>() : null;
        worldEntrances = new List<WorldEntrance>(FindObjectsOfType<WorldEntrance>());
        worldEntrances.Sort((a, b) => a.worldIndex.CompareTo(b.worldIndex));

        DataManager data = DataManager.Instance!;
        worldInPreview = data.lastWorldEntered;
        WorldEntrance? current = null;
        foreach (WorldEntrance e in worldEntrances)
        {
            if (e.worldIndex != worldInPreview) continue;
            current = e;
            break;
        }
        if (current != null)
        {
            Transform t = current.transform;
            walker?.WarpToPosition(t.position - 2f * t.forward, t);
            TutorialPointer? pointer = FindObjectOfType<TutorialPointer>();
            pointer?.SetTarget(current.gameObject);
            pointer?.Prompt("tapPortal");
        }

        ShowCounts();

        if (worldInPreview == 0) Trigger(backwardButton, AnimationLibrary.ScaleDown);
        else if (worldInPreview + 1 == worldEntrances.Count) Trigger(forwardButton, AnimationLibrary.ScaleDown);
    }

    static string Decimal(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Shows the player's gems and coins in the counters (again, after a gift).</summary>
    public void ShowCounts()
    {
        DataManager? data = DataManager.Instance;
        if (data == null) return;
        if (gemsCountText != null) gemsCountText.text = Decimal(data.GetPlayerGems());
        if (coinsCountText != null) coinsCountText.text = Decimal(data.GetPlayerCoins());
    }

    static void OfferReviewRequest()
    {
        if (ReviewRequest.state != ReviewRequest.RequestState.Unknown || DataManager.Instance!.GetPlayerCoins() <= 100) return;
        PreferenceStore prefs = PreferenceStore.Current;
        int counter = prefs.GetInt(ReviewRequest.CounterKey, 11);
        if (counter >= 10)
        {
            GameObject? panel = Resources.Load<GameObject>(ReviewRequest.TemplatePath);
            if (panel != null) Instantiate(panel);
            else Log.Warning($"No review request panel at '{ReviewRequest.TemplatePath}'.");
            prefs.SetInt(ReviewRequest.CounterKey, 0);
        }
        else
        {
            prefs.SetInt(ReviewRequest.CounterKey, counter + 1);
        }
        prefs.Save();
    }

    public void NextWorld()
    {
        if (worldInPreview + 1 >= worldEntrances.Count) return;
        worldInPreview++;
        WalkTo(worldEntrances[worldInPreview]);
        if (worldInPreview + 1 == worldEntrances.Count) Trigger(forwardButton, AnimationLibrary.ScaleDown);
        Trigger(backwardButton, AnimationLibrary.Bump);
        ReleaseArrowFocus();
    }

    public void PreviousWorld()
    {
        if (worldInPreview <= 0) return;
        worldInPreview--;
        WalkTo(worldEntrances[worldInPreview]);
        if (worldInPreview == 0) Trigger(backwardButton, AnimationLibrary.ScaleDown);
        Trigger(forwardButton, AnimationLibrary.Bump);
        ReleaseArrowFocus();
    }

    // A clicked arrow keeps the keys otherwise, and left and right would then move between buttons, not worlds.
    void ReleaseArrowFocus()
    {
        GameObject? selected = EventSystem.current.currentSelectedGameObject;
        if (selected != null && (selected == forwardButton || selected == backwardButton)) EventSystem.current.SetSelectedGameObject(null);
    }

    /// <summary>Enters the world whose entrance the hen is at, when its portal is open (Enter or the pad's A).</summary>
    public void EnterWorldInPreview()
    {
        if (!canRaycastToWorld || worldInPreview < 0 || worldInPreview >= worldEntrances.Count) return;
        WorldEntrance e = worldEntrances[worldInPreview];
        if (e.world == null || (e.particles.Alive() && !e.particles!.activeSelf)) return;
        SetDestination(e.transform.position + new Vector3(0f, 0f, -0.5f));
        GameManager.Instance!.EnterWorld(e.world);
    }

    public void OpenShop() => GameManager.Instance!.LoadShop();

    /// <summary>The player's own levels and the editor.</summary>
    public void OpenMyLevels() => GameManager.Instance!.GoTo(Brood.Editor.EditorScenes.MyLevels);

    public void ShowGamingAccount()
    {
        canRaycastToWorld = false;
        CloudServicesManager.Instance!.ShowGamingAccount();
        canRaycastToWorld = true;
    }

    void WalkTo(WorldEntrance entrance) => SetDestination(entrance.transform.position + new Vector3(0f, 0f, -2f));

    void SetDestination(Vector3 destination)
    {
        NavMeshAgent? agent = player.Alive() ? player!.GetComponent<NavMeshAgent>() : null;
        if (agent.Alive() && agent!.isActiveAndEnabled) agent.SetDestination(destination);
    }

    static void Trigger(GameObject? button, string trigger)
    {
        if (button.Alive()) button!.GetComponent<Animator>()?.SetTrigger(trigger);
    }

    protected override void Update()
    {
        if (!canRaycastToWorld || !Input.GetMouseButtonDown(0) || EventSystem.current.IsPointerOverGameObject(0)) return;
        Camera? cam = Camera.main;
        if (!cam.Alive()) return;
        if (!Physics.Raycast(cam!.ScreenPointToRay(Input.mousePosition), out RaycastHit hit)) return;
        GameObject hitObject = hit.collider.gameObject;
        if (hitObject.CompareTag("Finish"))
        {
            SetDestination(hit.collider.transform.position + new Vector3(0f, 0f, -0.5f));
            WorldEntrance? entrance = hitObject.GetComponentInParent<WorldEntrance>();
            if (entrance != null && entrance.world != null) GameManager.Instance!.EnterWorld(entrance.world);
        }
        else if (hitObject.CompareTag("Player"))
        {
            playerTapCount++;
            if (playerTapCount < 7 || playerId == null) return;
            playerId.gameObject.SetActive(true);
            string id = CloudServicesManager.Instance!.playerId;
            playerId.text = string.IsNullOrEmpty(id) ? MenuTexts.Get("noPlayerId") : id;
        }
    }
}

/// <summary>
/// The home screen's keyboard and pad focus: left and right walk the hen to the previous or next entrance, Enter
/// or the pad's A enters the world she stands at. Up and down move on to the screen's buttons. It lies over the
/// portal of the world in preview, so the focus frame shows round that portal while it is chosen.
/// </summary>
public sealed class WorldSelector : Selectable, IMoveHandler, ISubmitHandler
{
    public HomeScreen? home;
    /// <summary>The part of an entrance the selector covers: its half width, and its height from the ground.</summary>
    public float halfWidth = 1.5f, height = 3.5f;

    public void OnMove(AxisEventData eventData)
    {
        if (home == null) return;
        if (eventData.moveDir == MoveDirection.Left) home.PreviousWorld();
        else if (eventData.moveDir == MoveDirection.Right) home.NextWorld();
        else return;
        eventData.used = true;
    }

    public void OnSubmit() => home?.EnterWorldInPreview();

    /// <summary>Follows the portal on screen, after the camera has moved this frame.</summary>
    protected override void LateUpdate()
    {
        if (home == null || home.worldInPreview < 0 || home.worldInPreview >= home.worldEntrances.Count) return;
        Camera? cam = Camera.main;
        RectTransform rt = rectTransform;
        RectTransform? area = rt.parentRect;
        if (!cam.Alive() || area == null) return;
        Vector3 at = home.worldEntrances[home.worldInPreview].transform.position;
        Vector3 right = cam.transform.right * halfWidth;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            Vector3 corner = at + (i % 2 == 0 ? -right : right) + (i < 2 ? Vector3.Zero : new Vector3(0f, height, 0f));
            Vector3 screen = cam.WorldToScreenPoint(corner);
            if (screen.Z <= 0f) return;
            if (!area.ScreenPointToLocal(new Vector2(screen.X, screen.Y), null, out Vector2 local)) return;
            min = Vector2.Min(min, local);
            max = Vector2.Max(max, local);
        }
        // Anchored at the middle of its parent, whose local origin is its pivot.
        Vector2 middle = (area.rect.min + area.rect.max) * 0.5f;
        Vector2 position = (min + max) * 0.5f - middle, size = max - min;
        if (rt.anchoredPosition != position) rt.anchoredPosition = position;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
    }
}
