/*
 * Drives the hen into a crate with key input and checks where the crate ends up: one step on along
 * the grid, held by an obstacle, unmoved by a slanting push, back from a pit, or resting on a
 * button. Most tests lay out a strip with Row, fetch the crate with TheCrate, let the level run
 * two steps and then push with PushRight, which also waits for the crate to finish moving before
 * anything is measured.
 */
using System.Numerics;
using Brood.Objects;
using Brood.Tests.Kit;
using Nest.Core;

namespace Brood.Tests.Objects;

/// <summary>Crates pushed by the hen on small levels built from JSON.</summary>
public class CrateTests
{
    /// <summary>
    /// Repeats one row of tiles three times, so the strip covers z 0 to 2 and the hen starts on its
    /// middle row at x 1, level with a crate at z 1. Extra objects go in as JSON without a leading
    /// comma, which is added here.
    /// </summary>
    static HazardPlay Row(string tiles, float[] crate, string more = "")
        => new(Enumerable.Repeat(tiles, 3).ToArray(), [1, 1],
            $$"""{ "type": "crate", "id": "crate", "at": [{{crate[0]}}, {{crate[1]}}] }""" + (more.Length > 0 ? "," + more : ""));

    static Crate TheCrate(HazardPlay play) => GameObject.Find("Crate")!.GetComponent<Crate>()!;

    /// <summary>The hen runs right into the crate, then stands back from it.</summary>
    static void PushRight(HazardPlay play, double seconds = 0.8)
    {
        play.Hold(KeyCode.RightArrow, seconds);
        play.host.Advance(0.8);
    }

    [Fact]
    public void Walking_against_a_side_pushes_it_a_step_away_onto_the_half_metre_grid_once_per_contact()
    {
        using HazardPlay play = Row("000000000", [3.3f, 1.2f]);
        Crate crate = TheCrate(play);
        play.host.Step(2);
        PushRight(play);
        // From x 3.3 one step is 4.3, onto the grid 4.5; z 1.2 goes to 1.
        Assert.Equal(4.5f, crate.transform.position.X, 0.02f);
        Assert.Equal(1f, crate.transform.position.Z, 0.02f);
        Assert.Equal(0.45f, crate.transform.position.Y, 0.05f);

        // Running on into it: a push needs a fresh contact each time, so one run moves it at most a step at a time.
        play.Hold(KeyCode.RightArrow, 3);
        play.host.Advance(1);
        float x = crate.transform.position.X;
        // Doubling x turns the half-metre grid into whole numbers: 5.51 gives 11.02, which is 0.02
        // off and passes, while 5.6 gives 11.2 and fails. The tolerance of 0.04 is thus 0.02 m of
        // real distance.
        Assert.True(x > 4.9f && MathF.Abs(x * 2f - MathF.Round(x * 2f)) < 0.04f, $"the crate stopped off the grid at {x}");
    }

    /// <summary>
    /// The wall and the raised tile are one column on from the crate; the second crate's centre is
    /// 1.3 m on, close to the limit.
    /// </summary>
    [Theory]
    [InlineData("0000#0000", 3f, "", "a wall")]
    [InlineData("000000000", 3f, """{ "type": "crate", "at": [4.3, 1] }""", "another crate")]
    [InlineData("000010000", 3f, "", "a half-metre step")]
    public void Something_closer_ahead_than_a_metre_and_four_tenths_blocks_the_push(string tiles, float at, string more, string what)
    {
        using HazardPlay play = Row(tiles, [at, 1f], more);
        Crate crate = TheCrate(play);
        play.host.Step(2);
        PushRight(play);
        Assert.True(MathF.Abs(crate.transform.position.X - at) < 0.02f, $"{what} did not stop the crate: it is at {crate.transform.position}");
        // Standing still is not enough: a push still under way towards another x would also mean
        // that the obstacle had been ignored.
        Assert.False(crate.isPushing && crate.targetPosition.X != at);
    }

    [Fact]
    public void Pushing_at_more_than_thirty_degrees_to_a_side_does_not_move_it()
    {
        using HazardPlay play = new(HazardPlay.Flat(9, 6), [1, 0], """{ "type": "crate", "id": "crate", "at": [3, 2] }""");
        // The crate lies 2 m right and 2 m up from the hen's start, so a diagonal run leads
        // straight to it.
        Crate crate = TheCrate(play);
        play.host.Step(2);
        // Up and right together: the hen runs at 45 degrees into the crate's corner side.
        play.host.input.Hold(KeyCode.UpArrow);
        // The up key was pressed directly on the input, so it stays down while this call runs the
        // time, and must be released by hand afterwards.
        play.Hold(KeyCode.RightArrow, 1.2);
        play.host.input.Release(KeyCode.UpArrow);
        play.host.Advance(0.8);
        Assert.True(Vector3.Distance(crate.transform.position, new Vector3(3f, 0.45f, 2f)) < 0.05f, $"the crate moved to {crate.transform.position}");
    }

    [Fact]
    public void A_crate_pushed_into_a_pit_falls_and_grows_back_at_its_start_with_a_little_jump()
    {
        using HazardPlay play = Row("0000.0000", [3f, 1f]);
        // The pit is the column at x 4, just one step on from the crate at x 3.
        Crate crate = TheCrate(play);
        play.host.Step(2);
        play.Hold(KeyCode.RightArrow, 0.8);
        play.host.WaitUntil(() => crate.transform.position.Y < -1f, 3, () => $"the crate never fell; it is at {crate.transform.position}");
        play.Hold(KeyCode.LeftArrow, 0.4); // out of the way of its return
        play.host.WaitUntil(() => Vector3.Distance(crate.transform.position, new Vector3(3f, 0.45f, 1f)) < 1f, 5, "the crate never came back");
        // Read as soon as the crate is back within a metre of its start, while it is still
        // growing; a later look would find it at full size.
        Assert.True(crate.transform.localScale.X < 0.5f, $"it grows back from nothing, not from {crate.transform.localScale}");
        Assert.True(crate.GetComponents<Nest.Audio.AudioSource>()[1].isPlaying);
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            play.host.Step();
            // The peak is kept because the jump ends at the resting height of 0.45 again, where a
            // single late reading would miss it.
            highest = MathF.Max(highest, crate.transform.position.Y);
        }
        Assert.True(highest > 0.7f, $"it came back without a jump (at most {highest})");
        play.host.Advance(1.5);
        Assert.Equal(Vector3.One, crate.transform.localScale);
        Assert.True(Vector3.Distance(crate.transform.position, new Vector3(3f, 0.45f, 1f)) < 0.05f, $"it rests at {crate.transform.position}");
    }

    [Fact]
    public void A_crate_pushed_onto_a_button_holds_it_down()
    {
        using HazardPlay play = Row("000000000", [3f, 1f], """
            { "type": "button", "id": "button", "at": [4, 1], "targets": ["bridge"] },
            { "type": "bridge", "id": "bridge", "at": [7, 2], "facing": 90, "active": false }
            """);
        // The button at x 4 is one step from the crate at x 3, and the bridge is set inactive in
        // the level, so its being up shows that the press reached the button's target.
        ButtonPlatform button = play.Find<ButtonPlatform>();
        play.host.Step(2);
        PushRight(play);
        Assert.True(button.isActive);
        Assert.True(button.pressCount > 0);
        Assert.True(play.Find<Bridge>().isUp);
    }
}
