/*
 * Checks how a level file's mechanism entries turn into working objects: what the parser and the
 * builder refuse, what wires do at play, and which lines the debug view draws. Bad single entries
 * go straight to LevelFormat.Parse, while the other tests build a whole level through HazardPlay
 * and step its physics host. There the hen is put onto relays and buttons by hand, and a few steps
 * let the triggers fire before the platform's target is read. The last test feeds the readme's own
 * examples through the same path, so the documentation and the format are held together.
 */
using System.Numerics;
using Brood.Objects;
using Brood.Scenes;
using Nest.Physics;

namespace Brood.Tests.Objects;

/// <summary>What the level file says about the mechanisms: buttons' targets, gates' partners, relays' wiring, and
/// the wiring lines of the debug view.</summary>
public class MechanismLevelTests
{
    /// <summary>
    /// Each case gives one or more object entries and a part of the message expected for them. The
    /// gate pointing at a crate gets the same message as a gate pointing at nothing, since a
    /// partner has to be a gate and not merely a known id.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "button", "id": "b", "at": [1, 0], "targets": ["nothing"] }""", "button 'b' switches unknown object 'nothing'")]
    [InlineData("""{ "type": "button", "id": "b", "at": [1, 0], "targets": ["b"] }""", "button 'b' switches itself")]
    [InlineData("""{ "type": "crate", "id": "c", "at": [1, 0], "targets": ["c"] }""", "a crate has targets; only buttons switch things")]
    [InlineData("""{ "type": "gate", "id": "g", "at": [1, 0], "partner": "nowhere" }""", "gate 'g' sends to no gate called 'nowhere'")]
    [InlineData("""{ "type": "gate", "id": "g", "at": [1, 0], "partner": "c" }, { "type": "crate", "id": "c", "at": [2, 0] }""", "gate 'g' sends to no gate called 'c'")]
    [InlineData("""{ "type": "gate", "id": "g", "at": [1, 0], "partner": "g" }""", "gate 'g' sends to itself")]
    [InlineData("""{ "type": "relay", "at": [1, 0], "size": [1, -1, 1] }""", "a relay's size is not three lengths above 0")]
    public void The_format_check_names_bad_mechanism_entries(string entry, string says)
    {
        // The entry goes in behind a valid hen and exit on a row of five tiles, so the mechanism
        // is the part under test. It may hold several objects separated by commas, as the gate and
        // crate case does.
        string json = """{ "name": "T", "tiles": ["00000"], "objects": [{ "type": "hen", "at": [0, 0] }, { "type": "exit", "at": [4, 0] }, """ + entry + "] }";
        var e = Assert.Throws<InvalidDataException>(() => LevelFormat.Parse(json, "t"));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_button_switching_something_with_nothing_to_switch_stops_the_level_from_loading()
    {
        // Both objects are well formed and the target exists, so the refusal concerns what a crate
        // can do. The error may arrive wrapped in another exception, hence ThrowsAny and the walk
        // inwards through InnerException. If no InvalidDataException is found, the walk ends at
        // the innermost error and the message check decides.
        var e = Assert.ThrowsAny<Exception>(() => new HazardPlay(HazardPlay.Flat(5, 3), [0, 0],
            """{ "type": "button", "id": "b", "at": [1, 1], "targets": ["c"] }, { "type": "crate", "id": "c", "at": [3, 1] }"""));
        while (e is not InvalidDataException && e.InnerException != null) e = e.InnerException;
        // The message must name both the button and its target, so that a level's author can find
        // the wire.
        Assert.Contains("Button 'b' switches 'c', which has nothing to switch", e.Message);
    }

    [Fact]
    public void A_relay_calls_operations_with_its_two_objects_or_with_the_wire_s_value_and_a_target_s_own_wiring_replaces_its_switch()
    {
        using HazardPlay play = new(Enumerable.Repeat("00....00", 3).ToArray(), [0, 1],
            """
            { "type": "platform", "id": "ride", "at": [2, 1], "facing": 90 },
            { "type": "relay", "id": "bell", "at": [7, 2] },
            { "type": "relay", "id": "seat", "at": [0, 0] },
            { "type": "chick", "at": [0, 0] },
            { "type": "button", "id": "b", "at": [1, 2], "targets": ["snap"] },
            { "type": "trap", "id": "snap", "at": [6, 0] }
            """,
            """
            { "from": "bell", "event": "onEnter", "to": "ride", "call": "MoveTowardsPlane", "value": 1 },
            { "from": "seat", "event": "onEnter", "to": "ride", "call": "OnPlaneEnter" },
            { "from": "snap", "event": "onActivation", "to": "ride", "call": "MoveTowardsPlane", "value": 0 }
            """);
        // The two relays use the two ways of calling: "seat" has no value and passes its objects
        // to OnPlaneEnter, while "bell" passes its value 1 to MoveTowardsPlane.
        MobilePlatform ride = play.Find<MobilePlatform>();
        // The chick is placed at (0, 0), inside the "seat" relay, so a couple of physics steps are
        // enough for onEnter without moving anyone.
        play.host.Step(2);
        // The relay passes the chick that stands in it as the passenger.
        Assert.Equal(play.chicks, ride.expectedPassengers);

        // Column 7, row 2 is where "bell" stands. Its wire carries 1, which makes the end stop the
        // target.
        play.PutHen(new Vector3(7f, 0.02f, 2f));
        play.host.Step(3);
        // The target can be compared because the ride has only just begun; it becomes null once
        // the platform arrives.
        Assert.Same(ride.endPlane, ride.targetPlane);
        // The trap's own wiring sends the platform back; it is not armed by the button as a trap would be.
        bool armed = play.Find<Trap>().GetComponent<Nest.Animation.Animator>()!.GetBool("isActive");
        // The hen now presses button "b" at (1, 2). It targets the trap, whose onActivation wire
        // calls the platform with 0, so the start stop becomes the target.
        play.PutHen(new Vector3(1f, 0.02f, 2f));
        play.host.Step(3);
        Assert.Same(ride.startPlane, ride.targetPlane);
        // Compared with the value read before the press, so the check holds whichever state the
        // trap began in.
        Assert.Equal(armed, play.Find<Trap>().GetComponent<Nest.Animation.Animator>()!.GetBool("isActive"));
    }

    [Fact]
    public void The_physics_view_shows_the_wiring_from_buttons_to_targets_between_gates_along_platforms_and_from_relays()
    {
        using HazardPlay play = new(HazardPlay.Flat(9, 5), [0, 0],
            """
            { "type": "button", "id": "b", "at": [1, 2], "targets": ["ride"] },
            { "type": "platform", "id": "ride", "at": [3, 2], "facing": 90, "length": 3 },
            { "type": "gate", "id": "A", "at": [1, 4], "partner": "B" },
            { "type": "gate", "id": "B", "at": [7, 4] },
            { "type": "relay", "id": "bell", "at": [8, 0] }
            """,
            """{ "from": "bell", "event": "onEnter", "to": "ride", "call": "MoveTowardsPlane", "value": 0 }""");
        // The lines are gathered into a plain list, so colours and end points can be checked
        // without drawing anything.
        var lines = new List<DebugLine>();
        PhysicsDebug.CollectLines(lines);
        Assert.Contains(lines, l => l.color == ButtonPlatform.wireColor && Near(l.from, 1f, 2f) && Near(l.to, 3f, 2f));
        // The platform starts at x = 3, faces 90 and has length 3, so its line runs along x to 3 +
        // 3 = 6 at the same z.
        Assert.Contains(lines, l => l.color == MobilePlatform.wireColor && Near(l.from, 3f, 2f) && Near(l.to, 6f, 2f));
        // Gate B names no partner, so the pair gives one line, from A to B, and not one in each
        // direction.
        Assert.Single(lines, l => l.color == Teleportation.wireColor);
        Assert.Contains(lines, l => l.color == Teleportation.wireColor && Near(l.from, 1f, 4f) && Near(l.to, 7f, 4f));
        // A relay's wiring, and none for the relays inside the platform, which call the platform itself.
        Assert.Single(lines, l => l.color == WiringLines.color);
        Assert.Contains(lines, l => l.color == WiringLines.color && Near(l.from, 8f, 0f) && Near(l.to, 3f, 2f));
    }

    /// <summary>
    /// Compares the ground position within 0.05 and leaves the height out, as a line's ends need
    /// not lie on the ground.
    /// </summary>
    static bool Near(Vector3 p, float x, float z) => MathF.Abs(p.X - x) < 0.05f && MathF.Abs(p.Z - z) < 0.05f;

    [Fact]
    public void The_mechanism_examples_of_the_format_readme_build_together()
    {
        // The readme is read from the content folder found upwards or otherwise from the test's
        // own directory, so the test needs that folder to be reachable.
        string readme = File.ReadAllText(Path.Combine(Brood.Tools.ToolContext.FindContent(AppContext.BaseDirectory)!, "levels", "README.md"));
        // Takes the text from the Mechanisms heading up to the Tuning heading. Renaming either
        // heading makes IndexOf give -1 and the slice fails, so the headings and this line must
        // change together.
        string section = readme[readme.IndexOf("## Mechanisms", StringComparison.Ordinal)..readme.IndexOf("## Tuning", StringComparison.Ordinal)];
        var objects = new List<string>();
        var wires = new List<string>();
        // Singleline lets the dot cross line ends, and the lazy group stops at the nearest closing
        // fence, so neighbouring blocks are not joined into one.
        foreach (System.Text.RegularExpressions.Match block in System.Text.RegularExpressions.Regex.Matches(section, "```jsonc\n(.*?)```", System.Text.RegularExpressions.RegexOptions.Singleline))
        {
            // One line is taken as one whole JSON entry, so an example spread over several lines
            // would break here. Lines with an "event" key are wires and the rest are objects.
            // Trailing commas go because the join below adds its own.
            foreach (string line in block.Groups[1].Value.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                (line.Contains("\"event\"") ? wires : objects).Add(line.TrimEnd(','));
        }
        // Guards against a pattern that silently finds too little. Adding or removing an object
        // example in the readme means changing this number.
        Assert.Equal(9, objects.Count);
        // The examples reuse names; one level holds each name once.
        var seen = new HashSet<string>();
        // HashSet.Add returns false for an id already seen, so the first example with a name is
        // kept. Entries without an id all yield the empty string and count as one name, so just
        // the first of those would stay.
        List<string> kept = objects.Where(o => seen.Add(System.Text.RegularExpressions.Regex.Match(o, "\"id\": \"(\\w+)\"").Groups[1].Value)).ToList();
        using var play = new HazardPlay(Enumerable.Repeat("000000000000", 7).ToArray(), [0, 0], string.Join(",", kept), string.Join(",", wires));
        play.host.Advance(0.5);
        // HazardPlay writes the hen and the exit first, so Skip(2) leaves the examples. Distinct
        // keeps the order of first appearance, which makes the readme's order part of the check.
        Assert.Equal(["button", "bridge", "relay", "platform", "crate", "gate"],
            play.level.objects.Skip(2).Select(o => o.type).Distinct().ToArray());
    }
}
