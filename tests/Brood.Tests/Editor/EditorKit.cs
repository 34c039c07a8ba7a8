using System.Numerics;
using Brood.Editor;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Hosting;
using Nest.Rendering;

namespace Brood.Tests.Editor;

/// <summary>The editor driven as a player drives it: the pointer moved onto points of the level and clicked, keys tapped.</summary>
internal static class EditorKit
{
    /// <summary>The game at 60 frames a second (the clock play-tests are recorded on) with a level file in the editor.</summary>
    public static HeadlessGame OpenEditor(string file, string? dataFolder = null)
    {
        var game = new HeadlessGame(1.0 / 60.0, GameContent.Game, dataFolder: dataFolder);
        EditorSession.Open(file);
        game.host.LoadScene(EditorScenes.Editor);
        Settle(game.host);
        return game;
    }

    public static LevelEditor Editor => NestObject.FindObjectOfType<LevelEditor>()!;

    /// <summary>Runs until the editor's scene stands built and its camera has come to rest.</summary>
    public static void Settle(HeadlessHost host)
    {
        host.Step();
        host.WaitUntil(() => NestObject.FindObjectOfType<LevelEditor>() != null, 2, "the editor's scene was not built");
        for (int i = 0; i < 90; i++) host.Step();
    }

    static Vector2 ScreenOf(float x, float z)
    {
        EditorLevel level = EditorSession.level!;
        Vector3 s = Camera.main!.WorldToScreenPoint(new Vector3(x, level.GroundAt(new Vector2(x, z)), z));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Clicks the level at a point in tiles and waits for the editor to show the edit.</summary>
    public static void Click(HeadlessHost host, float x, float z)
    {
        host.input.MoveMouse(ScreenOf(x, z));
        host.Step();
        host.input.HoldMouse(0);
        host.Step();
        host.Step();
        host.input.HoldMouse(0, false);
        Settle(host);
    }

    /// <summary>Drags the pointer over tiles with the left button held.</summary>
    public static void Drag(HeadlessHost host, params (float x, float z)[] points)
    {
        host.input.MoveMouse(ScreenOf(points[0].x, points[0].z));
        host.Step();
        host.input.HoldMouse(0);
        foreach ((float x, float z) in points)
        {
            // The scene is built again during a stroke, and the pointer is aimed through the camera of the moment.
            host.input.MoveMouse(ScreenOf(x, z));
            for (int i = 0; i < 3; i++) host.Step();
        }
        host.input.HoldMouse(0, false);
        Settle(host);
    }

    public static void Key(HeadlessHost host, KeyCode key, KeyCode? with = null)
    {
        if (with is { } w) host.input.Hold(w);
        host.Step();
        host.input.Tap(key);
        host.Step();
        if (with is { } held) host.input.Release(held);
        Settle(host);
    }
}
