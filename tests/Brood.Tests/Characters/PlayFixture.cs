using System.Numerics;
using Brood.Cameras;
using Brood.Characters;
using Brood.Scenes;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Characters;

/// <summary>
/// A level file played headless at the physics step: a fresh data folder with the built-in data, the level
/// built by the level builder, and the keyboard of the virtual input to steer the hen. The level's opening shot is
/// skipped unless a test asks for it, so that the hen takes orders from the first step.
/// </summary>
internal sealed class PlayFixture : IDisposable
{
    public readonly HeadlessGame headless = new(content: GameContent.Play);
    public readonly LevelFile level;

    public PlayFixture(string levelJson, Action? dress = null, bool opening = false)
    {
        level = LevelFormat.Parse(levelJson, "test");
        host.LoadScene("play", _ =>
        {
            LevelBuilder.Build(level);
            dress?.Invoke();
        });
        host.Step();
        if (!opening) NestObject.FindObjectOfType<OpeningShot>()?.Skip();
    }

    public static PlayFixture Named(string name, Action? dress = null, bool opening = false)
    {
        using Stream s = typeof(LevelScenes).Assembly.GetManifestResourceStream("levels/" + name)!;
        return new PlayFixture(new StreamReader(s).ReadToEnd(), dress, opening);
    }

    public HeadlessHost host => headless.host;
    public GameObject hen => GameObject.FindWithTag("Player")!;
    public Vector3 henPosition => hen.transform.position;
    public PlayerController player => NestObject.FindObjectOfType<PlayerController>()!;
    public GameObject[] chicks => GameObject.FindGameObjectsWithTag("Chick");

    /// <summary>Holds a key for some seconds of game time, then lets go.</summary>
    public void Hold(KeyCode key, double seconds) => host.Hold(key, seconds);

    public void Press(KeyCode key) => host.Press(key);

    public void Dispose() => headless.Dispose();

    /// <summary>A flat field of <paramref name="width"/> by <paramref name="depth"/> tiles with the hen at (2, 2) and the given extra objects.</summary>
    public static string Field(int width, int depth, string objects = "", string[]? tiles = null, string tuning = "{}")
    {
        tiles ??= Enumerable.Repeat(new string('0', width), depth).ToArray();
        string rows = string.Join(",", tiles.Select(t => "\"" + t + "\""));
        string extra = objects.Length > 0 ? "," + objects : "";
        return $$"""
        { "name": "Test", "world": 0, "index": 0, "tiles": [{{rows}}],
          "objects": [ { "type": "hen", "at": [2, 2] }, { "type": "exit", "at": [{{width - 1}}, {{depth - 1}}] }{{extra}} ],
          "tuning": {{tuning}} }
        """;
    }
}
