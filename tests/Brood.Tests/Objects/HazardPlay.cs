using System.Numerics;
using Brood.Cameras;
using Brood.Characters;
using Brood.Platform;
using Brood.Play;
using Brood.Scenes;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Hosting;
using Nest.Physics;

namespace Brood.Tests.Objects;

/// <summary>
/// A small hazard level, written as level JSON and built by the level builder, played headless at the physics
/// step. The revive is free (the ad-free mode), so a death offers it rather than starting the level again; the
/// level belongs to no world of the game data, so it counts its points without a stored record.
/// </summary>
internal sealed class HazardPlay : IDisposable
{
    public readonly HeadlessGame headless;
    public readonly LevelFile level;

    /// <param name="tiles">The map, farthest row first (as in a level file).</param>
    /// <param name="objects">The level's objects after the hen and the exit, as JSON entries.</param>
    public HazardPlay(string[] tiles, float[] hen, string objects = "", string wiring = "", string tuning = "{}", bool adFree = true)
    {
        headless = new HeadlessGame(content: GameContent.Play, setUp: _ => OutsideServices.options = new ServiceOptions { adFree = adFree });
        string rows = string.Join(",", tiles.Select(t => "\"" + t + "\""));
        int width = tiles.Max(t => t.Length);
        string json = $$"""
        { "name": "Hazards", "world": 99, "index": 0, "tiles": [{{rows}}],
          "objects": [ { "type": "hen", "at": [{{hen[0]}}, {{hen[1]}}] }, { "type": "exit", "at": [{{width - 1}}, {{tiles.Length - 1}}] }
                       {{(objects.Length > 0 ? "," + objects : "")}} ],
          "wiring": [ {{wiring}} ], "tuning": {{tuning}} }
        """;
        level = LevelFormat.Parse(json, "hazards");
        host.LoadScene("hazards", _ => LevelBuilder.Build(level));
        host.Step();
        // The hazards are tried with the hen in hand at once, not after the level's opening shot.
        NestObject.FindObjectOfType<OpeningShot>()?.Skip();
    }

    /// <summary>A flat field of ground level tiles.</summary>
    public static string[] Flat(int width, int depth) => Enumerable.Repeat(new string('0', width), depth).ToArray();

    public HeadlessHost host => headless.host;
    public GameObject hen => GameObject.FindWithTag("Player")!;
    public PlayerController player => NestObject.FindObjectOfType<PlayerController>(true)!;
    public LevelRules rules => NestObject.FindObjectOfType<LevelRules>()!;
    public LevelHud hud => NestObject.FindObjectOfType<LevelHud>()!;
    public GameObject[] chicks => GameObject.FindGameObjectsWithTag("Chick");
    public ShowcaseCamera showcase => NestObject.FindObjectOfType<ShowcaseCamera>()!;

    /// <summary>True while the showcase camera shows something.</summary>
    public bool showing => showcase.transform.childCount > 0 && showcase.transform.GetChild(0).gameObject.activeSelf;

    public T Find<T>() where T : class => NestObject.FindObjectOfType<T>()!;

    /// <summary>Puts the hen somewhere at once, as a jump or a fall would; she is stood on the ground below.</summary>
    public void PutHen(Vector3 at)
    {
        hen.transform.position = at;
        Physics.SyncTransforms();
    }

    /// <summary>The hen's controls are held for some seconds of game time.</summary>
    public void Hold(KeyCode key, double seconds) => host.Hold(key, seconds);

    /// <summary>Gives the hen points as if she had eaten cookies.</summary>
    public void Points(int n)
    {
        for (int i = 0; i < n; i++) rules.AddPoint();
    }

    public void Dispose() => headless.Dispose();
}
