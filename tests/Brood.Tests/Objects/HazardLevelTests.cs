/*
 * Checks how hazards described in level JSON turn into working objects, and how mistakes in that
 * JSON are reported. HazardPlay builds a playable level from tiles, object entries and wiring
 * entries, and its host then advances time so that events can travel along the wires.
 * LevelFormat.Parse is called by itself where only the text matters, since its format errors come
 * before anything is built. The remaining tests play through a chick-killing volume and read back
 * the lines that the physics and navigation debug views collect.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Brood.Objects;
using Brood.Scenes;
using Brood.Tests.Kit;
using Nest.Animation;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;

namespace Brood.Tests.Objects;

/// <summary>What the level file says about the hazards: their wiring, the chick-killing volume, and the debug views.</summary>
public class HazardLevelTests
{
    [Fact]
    public void Wiring_operates_a_bridge_and_a_trap_by_calls_with_and_without_a_value()
    {
        // Each tick toggles the bridge, and the bridge's own events work the trap: lowering passes
        // true to SetActive, raising calls Disarm with no value. The trap starts inactive, so
        // finding it armed proves that the whole chain ran.
        using var play = new HazardPlay(Enumerable.Repeat("00.00", 4).ToArray(), [0, 1],
            """
            { "type": "timer", "id": "clock", "with": { "delay": 0.5, "interval": 1, "count": 3 } },
            { "type": "bridge", "id": "bridge", "at": [2, 2], "facing": 90 },
            { "type": "trap", "id": "trap", "at": [4, 0], "active": false }
            """,
            """
            { "from": "clock", "event": "onTick", "to": "bridge", "call": "Toggle" },
            { "from": "bridge", "event": "onLowered", "to": "trap", "call": "SetActive", "value": true },
            { "from": "bridge", "event": "onRaised", "to": "trap", "call": "Disarm" }
            """);
        Bridge bridge = play.Find<Bridge>();
        Animator trap = play.Find<Trap>().GetComponent<Animator>()!;
        var states = new List<(bool bridgeUp, bool trapArmed)>();
        for (int tick = 0; tick < 4; tick++)
        {
            // Ticks come at 0.5, 1.5 and 2.5 s, and the looks at 0.6, 1.6, 2.6 and 3.6 s, each 0.1
            // s after a tick or, for the last, after the time a fourth would have come. The last
            // look therefore repeats the third.
            play.host.Advance(tick == 0 ? 0.6 : 1);
            states.Add((bridge.isUp, trap.GetBool("isActive")));
        }
        Assert.Equal([(false, true), (true, false), (false, true), (false, true)], states); // three ticks, then it stops
    }

    /// <summary>
    /// The message depends on how the wire is written: SetActive without a value is looked up as an
    /// operation with no argument, and Lower with the number 2 as one taking a Single.
    /// </summary>
    [Theory]
    [InlineData("""{ "from": "clock", "event": "onTock", "to": "bridge", "call": "Lower" }""", "'clock' has no event 'onTock'")]
    [InlineData("""{ "from": "clock", "event": "onTick", "to": "bridge", "call": "Fold" }""", "'bridge' has no operation 'Fold' without an argument")]
    [InlineData("""{ "from": "clock", "event": "onTick", "to": "bridge", "call": "SetActive" }""", "'bridge' has no operation 'SetActive' without an argument")]
    [InlineData("""{ "from": "clock", "event": "onTick", "to": "bridge", "call": "Lower", "value": 2 }""", "'bridge' has no operation 'Lower' taking a Single")]
    public void A_wire_to_nothing_is_a_fault_that_names_it(string wire, string says)
    {
        // The fault may arrive wrapped in other exceptions, so any type is accepted here and the
        // loop goes inwards until it meets an InvalidDataException. If there is none, it stops at
        // the innermost exception and the type check fails.
        var e = Assert.ThrowsAny<Exception>(() => new HazardPlay(HazardPlay.Flat(5, 4), [0, 1],
            """{ "type": "timer", "id": "clock" }, { "type": "bridge", "id": "bridge", "at": [2, 2] }""", wire));
        while (e is not InvalidDataException && e.InnerException != null) e = e.InnerException;
        Assert.IsType<InvalidDataException>(e);
        Assert.Contains("Wiring from 'clock' to 'bridge'", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Theory]
    [InlineData("""{ "type": "bridge", "at": [2, 2], "length": 0 }""", "a bridge is 0 m long")]
    [InlineData("""{ "type": "chickKiller", "at": [2, 2], "size": [1, 0] }""", "a chickKiller's size is not three lengths above 0")]
    [InlineData("""{ "type": "cart", "id": "c", "at": [2, 2] }], "wiring": [{ "from": "c", "event": "e", "to": "c", "call": "x", "value": [1] }""",
        "passes a value that is not true, false, a number or a text")]
    public void The_format_check_names_bad_hazard_entries(string entry, string says)
    {
        // The entry is spliced in as the last object and the final bracket closes the list. The
        // cart case closes the objects itself and opens a wiring list, so there the same bracket
        // ends the wiring instead.
        string json = """{ "name": "T", "tiles": ["00000"], "objects": [{ "type": "hen", "at": [0, 0] }, { "type": "exit", "at": [4, 0] }, """ + entry + "] }";
        var e = Assert.Throws<InvalidDataException>(() => LevelFormat.Parse(json, "t"));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void The_hazard_examples_of_the_format_readme_build()
    {
        string readme = File.ReadAllText(Path.Combine(Brood.Tools.ToolContext.FindContent(AppContext.BaseDirectory)!, "levels", "README.md"));
        // Picks out only code blocks that hold a single line starting with a type; an example
        // spread over several lines would be passed over, and the list of types below would then
        // come up short.
        string[] examples = Regex.Matches(readme, @"```jsonc\n(\{ ""type"": [^\n]*)\n```")
            .Select(m => m.Groups[1].Value).ToArray();
        // Each example is parsed in a level of its own, after the hen and the exit that go before
        // it, hence index 2.
        string[] types = examples.Select(e => LevelFormat.Parse(
            $$"""{ "name": "T", "tiles": ["0"], "objects": [{ "type": "hen", "at": [0, 0] }, { "type": "exit", "at": [0, 0] }, {{e}}] }""", "readme").objects[2].type).ToArray();
        // The order counts as well: it is the order in which the examples stand in the readme.
        Assert.Equal(["cart", "trap", "collapsingGround", "bridge", "chickKiller", "timer"], types);

        // All of them in one level, wired as the wiring example says.
        string wiring = Regex.Match(readme, @"""wiring"": \[\n([^\]]*)\]").Groups[1].Value;
        // The wiring pattern stops at the first closing bracket, so the example can be read whole
        // only while no wire in it contains one.
        using var play = new HazardPlay(Enumerable.Repeat("000000000000", 12).ToArray(), [0, 0], string.Join(",", examples), wiring);
        play.host.Advance(4.5);
        Assert.True(play.Find<Bridge>().isUp); // raised by the beat
        Assert.False(play.Find<Trap>().GetComponent<Animator>()!.GetBool("isActive"));
    }

    [Fact]
    public void A_chick_walking_into_a_killer_volume_falls_and_dies_and_the_hen_walks_through()
    {
        using var play = new HazardPlay(HazardPlay.Flat(9, 4), [1, 1],
            """{ "type": "chickKiller", "at": [3, 1], "size": [1, 0.5, 3] }, { "type": "chick", "at": [0, 1] }""");
        GameObject chick = play.chicks[0];
        // The chick starts a metre behind the hen and follows her, so her way through the volume
        // leads it in too.
        play.Hold(KeyCode.RightArrow, 1.5); // the hen walks into the volume, the chick after her
        // The chick's death puts up the revive offer, which takes the hen's controls: she stops inside the volume, alive.
        Assert.True(play.hen.transform.position.X > 3.5f, $"the hen got to {play.hen.transform.position}");
        Assert.DoesNotContain(play.hen, play.rules.deadCharacters);
        play.host.WaitUntil(() => play.rules.isDead, 3, "the chick walked through the volume");
        Assert.Equal([chick], play.rules.deadCharacters);
        Assert.False(chick.GetComponent<NavMeshAgent>()!.enabled);
        Rigidbody body = chick.GetComponent<Rigidbody>()!;
        // A living chick is moved by its agent; with that switched off, a body that is not
        // kinematic and has gravity is what lets it fall.
        Assert.False(body.isKinematic);
        Assert.True(body.useGravity);
        Assert.False(chick.GetComponentInChildren<Nest.Particles.ParticleSystem>()!.isEmitting); // its dust trail
        Assert.True(play.showing);
        // The volume is 1 m wide around x 3, from 2.5 to 3.5; the range allows 0.2 m more on
        // either side.
        Assert.InRange(chick.transform.position.X, 2.3f, 3.7f);

        // Revived, it comes back beside the volume, not in it.
        play.host.Advance(1);
        play.rules.OneMoreTime();
        play.host.Step(2);
        Assert.False(play.rules.isDead);
        Assert.True(chick.GetComponent<NavMeshAgent>()!.enabled);
        // Below 2.4 is clear of the volume's near face at 2.5, on the side the chick came from.
        Assert.True(chick.transform.position.X < 2.4f, $"revived at {chick.transform.position}");
    }

    [Fact]
    public void The_debug_views_show_the_barrel_lanes_and_the_holes()
    {
        using var play = new HazardPlay(["0000000", "0000000", "000.000", "0000000", "0000000"], [1, 0],
            """{ "type": "cart", "at": [1, 4], "facing": 90 }, { "type": "collapsingGround", "at": [3, 2], "with": { "endurance": 0.5 } }""");
        var physics = new List<DebugLine>();
        // The cart is at x 1 and faces +x, so its lane begins 1.4 m behind it at x -0.4 and has to
        // end between -0.45 and -0.8.
        PhysicsDebug.CollectLines(physics);
        // The lane runs from behind the cart (facing +x, so its barrels roll to -x) to the edge of the ground.
        Assert.Contains(physics, l => l.color == Cart.laneColor && Vector3.Distance(l.from, new Vector3(-0.4f, 0.05f, 4f)) < 0.1f
                                     && l.to.X < -0.45f && l.to.X > -0.8f && MathF.Abs(l.to.Z - 4f) < 0.05f);

        var navigation = new List<NavMeshDebug.Line>();
        NavMeshDebug.CollectLines(navigation);
        // The ground has not fallen yet, so no hole may be drawn. It also means that the lines
        // counted further down can only come from the second collection.
        Assert.DoesNotContain(navigation, l => l.color == NavAgentKiller.holeColor);
        play.PutHen(new Vector3(3f, 0.3f, 2f));
        play.host.WaitUntil(() => play.Find<FakeGround>().hole != null, 2, "the ground never fell");
        NavMeshDebug.CollectLines(navigation);
        List<NavMeshDebug.Line> hole = navigation.Where(l => l.color == NavAgentKiller.holeColor).ToList();
        // Twelve edges of the box and two lines for the cross make 14.
        Assert.Equal(14, hole.Count); // its box and a cross over it
        // Each line must start within 0.41 m of the piece's centre in x and z, which is half of a
        // 0.8 m box and 0.01 m of slack.
        Assert.All(hole, l => Assert.True(MathF.Abs(l.from.X - 3f) <= 0.41f && MathF.Abs(l.from.Z - 2f) <= 0.41f));
        // The hole left by the ground is also a carving obstacle, which the view draws in a colour
        // of its own.
        Assert.Contains(navigation, l => l.color == NavMeshDebug.obstacleColor);
    }
}
