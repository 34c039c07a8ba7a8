using System.Numerics;
using Brood.Core;
using Brood.Data;
using Brood.Platform;
using Brood.Platform.Local;
using Brood.Scenes;
using Brood.Tests.Kit;
using Brood.Tests.Menus;
using Nest.Core;
using Nest.Hosting;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Tests.EndToEnd;

/// <summary>
/// A player at a computer that has never run the game: a fresh data folder with the local cloud beside it, the
/// game's real scenes, started at the introduction, and the mouse, the keyboard and a pad to play with. The steps
/// read as what the player does (<see cref="Click(string)"/>, <see cref="Tap"/>, <see cref="Press"/>,
/// <see cref="Push"/>) and what they wait for (<see cref="WaitFor"/>, <see cref="WaitForScene"/>);
/// <see cref="StartTheGameAgain"/> quits and runs the game once more on the same computer.
/// </summary>
internal sealed class Player : IDisposable
{
    readonly HeadlessGame headless = new(content: GameContent.None, setUp: StartTheGame);

    static void StartTheGame(HeadlessHost h)
    {
        OutsideServices.web = new RecordedWebPages();
        // The game's scenes alone, as in a fresh process: no stand-ins other tests left at the same indices.
        SceneManager.ClearRegistrations();
        GameScenes.RegisterAll();
        h.LoadScene(SceneIndices.Intro);
        // The player has a screen: the ads and the offerwall show on it and wait for their presses, as in a
        // windowed run, rather than running by themselves as they do headless.
        ServiceScreens.Present(evenHeadless: true);
    }

    /// <summary>Quits the game (nothing saved on the way out) and starts it again on the same data.</summary>
    public void StartTheGameAgain() => headless.Restart();

    public HeadlessHost host => headless.host;
    public string dataFolder => headless.dataFolder;
    public string cloudFolder => headless.cloudFolder;
    public DataManager data => DataManager.Instance!;
    public static GameManager game => GameManager.Instance!;
    public static int scene => SceneManager.GetActiveScene().buildIndex;
    public static T Find<T>() where T : Component => NestObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");
    public static GameObject hen => GameObject.FindWithTag("Player") ?? throw new InvalidOperationException("No hen in the scene.");

    // ---- waiting ----

    /// <summary>Plays on until <paramref name="condition"/> holds; fails saying what never happened.</summary>
    public void WaitFor(string what, Func<bool> condition, double seconds = 10)
        => host.WaitUntil(condition, seconds, $"waited in vain for {what}");

    /// <summary>Plays on until the game has moved to the scene and its curtain is up again.</summary>
    public void WaitForScene(int buildIndex, double seconds = 10)
    {
        WaitFor($"scene {buildIndex}", () => scene == buildIndex && !game.inTransition, seconds);
        // The scene's first frames: starts, layout, the curtain opening.
        host.Advance(1.1);
    }

    // ---- the mouse and the keyboard ----

    /// <summary>
    /// Clicks the button (or any interface element) of that name, once it shows on top where the player would
    /// click it (a pop-up grown to its size, nothing over it).
    /// </summary>
    public void Click(string name)
    {
        Vector2 at = default;
        Rect was = default;
        // At least one frame first, so that what the last step set up (a curtain, a pop-up) is in place; and the
        // element must hold still (a pop-up grown to its size), as a player's eye waits for it.
        host.Step();
        WaitFor($"'{name}' to take a click", () =>
        {
            if (Visible(name) is not { } rt || !(rt.GetComponent<Selectable>()?.IsInteractable() ?? true)) return false;
            at = CentreOf(rt);
            Rect now = rt.screenBounds, before = was;
            was = now;
            return now == before && Hit(at) is { } top && top.transform.IsChildOf(rt.transform);
        }, 5);
        Click(at);
    }

    /// <summary>
    /// Taps the screen where the world point shows, once no interface element covers it (but for the tutorial
    /// pointer's veil, which a new player taps through).
    /// </summary>
    public void Tap(Vector3 world)
    {
        Vector3 at = (Camera.main ?? throw new InvalidOperationException("No camera.")).WorldToScreenPoint(world);
        Assert.True(at.Z > 0f && at.X >= 0f && at.Y >= 0f && at.X < Screen.width && at.Y < Screen.height,
            $"{world} is not on screen (at {at})");
        var screen = new Vector2(at.X, at.Y);
        host.Step();
        GameObject? over = null;
        host.WaitUntil(() => (over = Hit(screen)) == null || over.name == "Tap Catcher", 5, () => $"'{over?.name}' stays over {world}");
        Click(screen);
    }

    // ---- a pad ----

    /// <summary>A pad's button pressed for one frame, then released for one.</summary>
    public void Push(GamepadButton button)
    {
        host.input.HoldButton(button);
        host.Step();
        host.input.HoldButton(button, false);
        host.Step();
    }

    public void Click(Vector2 screen) => host.Click(screen);

    public void Press(KeyCode key) => host.Press(key);

    public void Type(string text) => host.Type(text);

    /// <summary>Whether an element of that name is on screen now.</summary>
    public static bool Shows(string name) => Visible(name) != null;

    static RectTransform? Visible(string name)
    {
        foreach (RectTransform rt in NestObject.FindObjectsOfType<RectTransform>())
            if (rt.name == name && rt.gameObject.activeInHierarchy) return rt;
        return null;
    }

    static readonly List<RaycastResult> hits = new();

    static Vector2 CentreOf(RectTransform rt)
    {
        EventSystem.current.LayoutAll();
        return rt.screenBounds.center;
    }

    /// <summary>The interface element a click at the point lands on, if any.</summary>
    static GameObject? Hit(Vector2 screen)
    {
        EventSystem.current.RaycastAll(screen, hits);
        return hits.Count > 0 ? hits[0].gameObject : null;
    }

    public void Dispose() => headless.Dispose();
}
