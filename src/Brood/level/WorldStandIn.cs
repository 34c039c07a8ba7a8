/*
 * Builds the screen in one pass from the data manager's saved progress, so both managers must
 * exist first. Cookie counts and open levels are read once and do not change until the next build.
 * Clicks look up the game manager afresh and hand control to it.
 */
using System.Numerics;

namespace Brood;

/// <summary>
/// A simple world screen until the world maps are built: one button per level of the world, open when the
/// player has the cookies it asks for, and a way back home.
/// </summary>
public static class WorldStandIn
{
    public static void Build(int worldIndex)
    {
        DataManager data = DataManager.Instance!;
        // Worlds must be loaded before one is fetched by index.
        if (data.gameData.worlds.Count == 0) data.Load();
        GameManager game = GameManager.Instance!;
        World world = data.GetWorld(worldIndex, false);
        // A current world that is already set is kept.
        game.currentWorld ??= world;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = new Color(0.62f, 0.84f, 0.98f);

        Canvas canvas = UiBuilder.Canvas("World Canvas");
        UiBuilder.Label("Title", canvas, $"World {worldIndex + 1}", 64f, Color.white)
            .rectTransform.anchoredPosition = new Vector2(0f, 250f);
        int cookies = data.GetPlayerCookiesInWorld(worldIndex);
        UiBuilder.Label("Cookies", canvas, $"{cookies} / {data.GetTotalPossibleCookiesInWorld(worldIndex)} cookies", 32f, Color.white)
            .rectTransform.anchoredPosition = new Vector2(0f, 180f);
        for (int i = 0; i < world.levels.Count; i++)
        {
            Level level = world.levels[i];
            // The world's whole cookie total counts, and exactly the required number opens the
            // level.
            bool open = cookies >= level.requiredCookies;
            string label = open ? $"Level {i + 1}" + (level.isCompleted ? $"  {level.cookies}/{level.maxCookies}" : "") : $"Level {i + 1}  ({level.requiredCookies} needed)";
            // Three columns, filled row by row: i = 4 gives column 1, row 1, placed at (0, -50).
            int column = i % 3, row = i / 3;
            Button b = UiBuilder.Button($"Level {i + 1}", canvas, label, new Vector2(0.5f, 0.5f),
                new Vector2(-330f + column * 330f, 60f - row * 110f), new Vector2(300f, 90f),
                open ? Color.FromHex(level.isCompleted ? "#7CC94A" : "#F49A2C") : new Color(0.6f, 0.6f, 0.6f));
            // Locked levels get the click listener too, so this flag alone holds them back.
            b.interactable = open;
            b.onClick.AddListener(() => GameManager.Instance!.StartLevel(level));
        }
        Button home = UiBuilder.Button("Home", canvas, "Home", new Vector2(0f, 1f), new Vector2(120f, -60f), new Vector2(180f, 70f), Color.FromHex("#4AA3DF"));
        home.onClick.AddListener(() => GameManager.Instance!.BackToHome());
    }
}
