/*
 * Builds two screens in code, each from a camera backdrop, a canvas and buttons that hand scene
 * changes to GameManager. Start loads the game data and starts the music before drawing; Home
 * reads that data to decide which worlds can be entered. Totals and locks are worked out once,
 * while Home is being built.
 */
using System.Numerics;

namespace Brood;

/// <summary>
/// Plain start and home screens that lead into the worlds until the introduction and the home screen with its
/// portals take their places in the build list.
/// </summary>
public static class StandInScenes
{
    public static void Start(Scene scene)
    {
        DataManager.Instance!.Load();
        MusicManager.Instance?.PlaySoundtrack(1f);
        Backdrop();
        Canvas canvas = UiBuilder.Canvas("Start Canvas");
        UiBuilder.Label("Title", canvas, "Brood", 120f, Color.white).rectTransform.anchoredPosition = new Vector2(0f, 150f);
        Button play = UiBuilder.Button("Play", canvas, "Play", new Vector2(0.5f, 0.5f), new Vector2(0f, -60f),
            new Vector2(320f, 110f), Color.FromHex("#F49A2C"));
        play.onClick.AddListener(() => GameManager.Instance!.BackToHome());
    }

    public static void Home(Scene scene)
    {
        DataManager data = DataManager.Instance!;
        // Covers Home being opened without Start; worlds already in memory are not loaded again.
        if (data.gameData.worlds.Count == 0) data.Load();
        Backdrop();
        Canvas canvas = UiBuilder.Canvas("Home Canvas");
        UiBuilder.Label("Title", canvas, "Choose a world", 64f, Color.white).rectTransform.anchoredPosition = new Vector2(0f, 220f);
        UiBuilder.Label("Totals", canvas, $"{data.GetPlayerGems()} gems    {data.GetPlayerCoins()} coins", 32f, Color.white)
            .rectTransform.anchoredPosition = new Vector2(0f, 150f);
        for (int i = 0; i < data.gameData.worlds.Count; i++)
        {
            // Declared inside the loop so each click handler keeps its own world; a captured i
            // would reach them all at its final value.
            World world = data.gameData.worlds[i];
            bool open = data.GetPlayerGems() >= world.requiredGems;
            // Rows are 120 apart and 100 high, leaving gaps of 20: the first three sit at y 30,
            // -90 and -210.
            Button b = UiBuilder.Button($"World {i + 1}", canvas, open ? $"World {i + 1}" : $"World {i + 1} ({world.requiredGems} gems)",
                new Vector2(0.5f, 0.5f), new Vector2(0f, 30f - i * 120f), new Vector2(380f, 100f),
                open ? Color.FromHex("#7CC94A") : new Color(0.6f, 0.6f, 0.6f));
            b.interactable = open;
            b.onClick.AddListener(() => GameManager.Instance!.EnterWorld(world));
        }
    }

    static void Backdrop()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = new Color(0.62f, 0.84f, 0.98f);
    }
}
