/*
 * Checks the hen's running, turning, jumping, falling and restoring through PlayerController in a
 * headless level. Tests steer her with virtual keys and the stick, or call Jump, ReleaseJump and
 * ForceJump directly, then step the host and compare positions and flags. Most let her settle for
 * 0.3 s first, so that she stands on the ground before a height is taken as the reference. Tile
 * digits set the ground height in half metres, and tuning JSON replaces single values of the
 * controller where a test needs known numbers.
 */
using System.Numerics;
using Brood.Characters;
using Brood.Play;
using Brood.Tests.Kit;
using Nest.Animation;
using Nest.Core;

namespace Brood.Tests.Characters;

public sealed class HenMovementTests
{
    /// <summary>
    /// The player text goes into the level's tuning under "player", so a test names just the values
    /// it changes; the default of {} changes none.
    /// </summary>
    static PlayFixture Field(string objects = "", string[]? tiles = null, string player = "{}")
        => new(PlayFixture.Field(12, 12, objects, tiles, $$"""{ "player": {{player}} }"""));

    [Fact]
    public void TheHenRunsWhereTheKeysPointAndStandsOnTheGround()
    {
        using var play = Field();
        play.host.Advance(0.5);
        Vector3 start = play.henPosition;
        Assert.InRange(start.Y, -0.05f, 0.1f);

        play.Hold(KeyCode.UpArrow, 1.0);
        Vector3 after = play.henPosition;
        Assert.True(after.Z > start.Z + 1f, $"the hen went from {start} to {after}");
        Assert.True(play.player.isGrounded);
        Assert.Equal("Ground", play.player.lastSafePlace!.gameObject.tag);
    }

    /// <summary>
    /// The rows fit rounding yaw / 90 to a whole number with halves going to the even one: 45 gives
    /// 0.5 and so 0, 135 gives 1.5 and so 2, which is 180. -100 rounds to -1, which reads back as
    /// 270. Pitch and roll must be cleared as well.
    /// </summary>
    [Theory]
    [InlineData(44f, 0f)]
    [InlineData(45f, 0f)]
    [InlineData(135f, 180f)]
    [InlineData(300f, 270f)]
    [InlineData(-100f, 270f)]
    public void AtRestHerHeadingSnapsToAQuarterTurn(float yaw, float expected)
    {
        using var play = Field();
        play.hen.transform.rotation = Quat.Euler(10f, yaw, 5f);
        play.host.Step(2);
        Vector3 e = play.hen.transform.eulerAngles;
        Assert.Equal(expected, e.Y, 2);
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Z, 2);
    }

    [Theory]
    [InlineData(1f, true, false)]
    [InlineData(0.006f, false, true)]
    [InlineData(0.002f, false, false)]
    public void TheStickDeflectionChoosesRunWalkOrStand(float stick, bool run, bool walk)
    {
        using var play = Field();
        play.host.Advance(0.3);
        play.host.input.Stick(new Vector2(0f, stick));
        play.host.Step(3);
        // Running is decided by the length of the direction times the speed, from 0.02 upwards,
        // and not by the raw stick value.
        float speed = play.player.direction.Length() * play.player.speed;
        Animator animator = play.hen.GetComponent<Animator>()!;
        Assert.Equal(run, animator.GetBool("Run"));
        Assert.Equal(walk, animator.GetBool("Walk"));
        Assert.Equal(run, speed >= 0.02f);
    }

    [Fact]
    public void WithoutExtraJumpsAHenOffALedgeCannotJumpButAForcedJumpStillWorks()
    {
        // She stands on a high block and walks off its near edge.
        string[] tiles = [.. Enumerable.Repeat("000000000000", 8), "006600000000", "006600000000", "000000000000", "000000000000"];
        // Rows are listed from far to near, so the block covers x 2 and 3 and z 2 and 3. She
        // starts at (2, 2) on its near row, 3 m up, and the Down key takes her off towards z 1.
        using var play = new PlayFixture(PlayFixture.Field(12, 12, "", tiles));
        play.host.Advance(0.3);
        Assert.InRange(play.henPosition.Y, 2.9f, 3.1f);
        play.host.input.Hold(KeyCode.DownArrow);
        play.host.WaitUntil(() => !play.player.isGrounded, 3, "she never left the block");
        play.host.input.Release(KeyCode.DownArrow);
        // Past the moment of grace after leaving an edge.
        play.host.Advance(play.player.coyoteTime + 0.1);

        float falling = play.henPosition.Y;
        play.player.Jump();
        play.host.Step(5);
        // A refused jump leaves jumpIsReleased true, which tells it apart from one whose push has
        // begun.
        Assert.True(play.player.jumpIsReleased);
        Assert.True(play.henPosition.Y < falling, "a refused jump must not lift her");

        play.player.ForceJump();
        float before = play.henPosition.Y;
        play.host.Step(10);
        Assert.True(play.henPosition.Y > before, "a forced jump lifts her even in the air");
    }

    [Theory]
    [InlineData("jumpStrenght")]
    [InlineData("jumpStrength")]
    public void TuningTakesTheJumpStrengthUnderItsOldSpellingToo(string key)
    {
        using var play = Field(player: $$"""{ "{{key}}": 3.5 }""");
        Assert.Equal(3.5f, play.player.jumpStrength);
    }

    [Fact]
    public void TwoExtraJumpsGiveThreeJumpsInTheAirAndRefuseTheFourth()
    {
        // With a minimum height of 0, ReleaseJump can end the push at once; otherwise it would
        // last until the shortest hop was reached and the next press would come in the middle of
        // it.
        using var play = Field(player: """{ "additionalJumps": 2, "jumpStrength": 3, "minimumJumpHeight": 0 }""");
        play.host.Advance(0.3);
        PlayerController p = play.player;
        for (int i = 0; i < 3; i++)
        {
            p.Jump();
            Assert.False(p.jumpIsReleased);
            play.host.Step(5);
            p.ReleaseJump();
            play.host.Step();
            Assert.False(p.isGrounded);
        }
        p.Jump();
        Assert.True(p.jumpIsReleased);
        // The refused fourth press is still counted, so jumpsCount may exceed the number of jumps
        // made.
        Assert.Equal(4, p.jumpsCount);
    }

    [Fact]
    public void ATapRisesToTheShortestHopThenFallsAndAHeldJumpRisesToTheReleaseHeight()
    {
        using var play = Field(player: """{ "jumpStrength": 4, "jumpReleaseHeight": 1, "gravityStrength": 4, "jumpMomentumOverStrength": 0 }""");
        play.host.Advance(0.3);
        PlayerController p = play.player;
        float ground = play.henPosition.Y;
        p.Jump();
        play.host.Step();
        p.ReleaseJump();
        // Letting go early does not end the push: it lasts until minimumJumpHeight is reached, and
        // jumpIsReleased turns true then.
        Assert.False(p.jumpIsReleased);
        play.host.WaitUntil(() => p.jumpIsReleased, 1, "the tap's push never ended");
        float top = play.henPosition.Y;
        // The 0.1 m on top leaves room for the step that carries her across the limit.
        Assert.InRange(top - ground, p.minimumJumpHeight, p.minimumJumpHeight + 0.1f);
        play.host.Step(2);
        Assert.True(play.henPosition.Y < top, "the tap must fall once the shortest hop's height is reached");

        // She must land first, since the second jump is measured from the same ground height and
        // has to start there.
        play.host.Advance(1);
        p.Jump();
        play.host.WaitUntil(() => p.jumpIsReleased, 2, "the jump never ended");
        Assert.InRange(play.henPosition.Y - ground, 0.95f, 1.2f);
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    public void TheShortestTapOfTheJumpKeyClearsAHalfMetreStep(double frameSeconds)
    {
        // A 0.5 m step three tiles ahead of her, running towards it.
        string[] tiles = [.. Enumerable.Repeat("111111111111", 7), .. Enumerable.Repeat("000000000000", 5)];
        // The five near rows are z 0 to 4, so the step's edge is at z 4.5. The tap comes once she
        // is past 4.1, less than 0.4 m before it, and must lift her in time at both frame lengths.
        using var play = new PlayFixture(PlayFixture.Field(12, 12, "", tiles));
        play.host.frameSeconds = frameSeconds;
        play.host.Advance(0.3);
        play.host.input.Hold(KeyCode.UpArrow);
        play.host.WaitUntil(() => play.henPosition.Z > 4.1f, 3, "she never came to the step");
        play.host.input.Tap(KeyCode.Space);
        play.host.Advance(0.6);
        play.host.input.Release(KeyCode.UpArrow);
        play.host.Step(10);
        // Both conditions are needed: the z shows that she got past the edge, and the height that
        // she stands on the step.
        Assert.True(play.henPosition.Z > 5.5f && play.henPosition.Y > 0.45f, $"a tap left her at {play.henPosition}");
    }

    /// <summary>A 3 m block she walks off towards the camera: the tests of the moment of grace start here.</summary>
    static PlayFixture OnAHighBlock()
    {
        string[] tiles = [.. Enumerable.Repeat("000000000000", 8), "006600000000", "006600000000", "000000000000", "000000000000"];
        // The fixture is handed over undisposed, so the caller must dispose of it.
        var play = new PlayFixture(PlayFixture.Field(12, 12, "", tiles));
        play.host.Advance(0.3);
        return play;
    }

    [Theory]
    [InlineData("after leaving the edge", 0.06, true)]
    [InlineData("after leaving the edge", 0.2, false)]
    [InlineData("before landing", 0.06, true)]
    [InlineData("before landing", 0.25, false)]
    public void AJumpPressedJustOffTheEdgeOrJustBeforeLandingStillJumps(string when, double seconds, bool jumps)
    {
        using PlayFixture play = when == "before landing" ? new PlayFixture(PlayFixture.Field(12, 12)) : OnAHighBlock();
        PlayerController p = play.player;
        play.host.Advance(0.3);
        if (when == "before landing")
        {
            // Dropped from 2 m, she falls at a constant speed: the landing comes at a known time.
            Vector3 at = play.henPosition;
            // This turns the drop into a time, so that the press can be placed the given seconds
            // before landing. With a gravityStrength of 4 the fall takes about 0.5 s, and a row of
            // 0.06 presses at about 0.44 s.
            float fall = (2f - at.Y) / p.gravityStrength;
            play.hen.transform.position = at + new Vector3(0f, 2f, 0f);
            play.host.Advance(fall - seconds);
            p.Jump();
            play.host.Step();
            // The key is let go before she lands, so a jump on landing comes from the remembered
            // press and not from a key still held.
            p.ReleaseJump();
            play.host.WaitUntil(() => p.isGrounded, 1, "she never landed");
        }
        else
        {
            play.host.input.Hold(KeyCode.DownArrow);
            // Waiting for isOnEdge to clear as well starts the count when the edge no longer holds
            // her.
            play.host.WaitUntil(() => !p.isGrounded && !p.isOnEdge, 3, "she never left the block");
            play.host.input.Release(KeyCode.DownArrow);
            play.host.Advance(seconds);
            p.Jump();
        }
        // The height is taken at the press off the edge, or at the landing. A refused jump leaves
        // her falling or standing, so the highest point stays within 0.01 m of it.
        float start = play.henPosition.Y, highest = start;
        for (int i = 0; i < 20; i++)
        {
            play.host.Step();
            highest = MathF.Max(highest, play.henPosition.Y);
        }
        if (jumps) Assert.True(highest > start + 0.3f, $"a press {seconds} s {when} lifted her only from {start} to {highest}");
        else Assert.True(highest < start + 0.01f, $"a press {seconds} s {when} lifted her from {start} to {highest}");
    }

    [Fact]
    public void AHeldJumpHangsAtItsTopAndATapDoesNot()
    {
        // Each call plays one jump in a fresh level and returns the seconds spent within 0.15 m of
        // its highest point. Runs share no state, so they differ by tuning and hold alone.
        float NearTheTop(string tuning, bool hold)
        {
            using var play = Field(player: tuning);
            play.host.Advance(0.3);
            PlayerController p = play.player;
            var heights = new List<float>();
            p.Jump();
            play.host.Step();
            if (!hold) p.ReleaseJump();
            for (int i = 0; i < 120; i++)
            {
                play.host.Step();
                heights.Add(play.henPosition.Y);
            }
            float top = heights.Max();
            return heights.Count(h => h > top - 0.15f) * (float)play.host.frameSeconds;
        }
        // A hangGravityScale of 1 serves as the run without a hang. The held jump must differ from
        // it by more than 0.06 s, while the two taps must agree to three decimals.
        float hang = NearTheTop("{}", true), none = NearTheTop("""{ "hangGravityScale": 1 }""", true);
        Assert.True(hang > none + 0.06f, $"held, she spent {hang} s near the top, and {none} s without the hang");
        Assert.Equal(NearTheTop("{}", false), NearTheTop("""{ "hangGravityScale": 1 }""", false), 3);
    }

    [Fact]
    public void LandingOnTheVeryEdgeOfABlockNudgesHerOntoIt()
    {
        // A 0.5 m block on row 5 (z from 4.5 to 5.5); she comes down 0.12 m past its far edge.
        string[] tiles = [.. Enumerable.Repeat("000000000000", 6), "111111111111", .. Enumerable.Repeat("000000000000", 5)];
        using var play = new PlayFixture(PlayFixture.Field(12, 12, "", tiles));
        play.host.Advance(0.3);
        play.hen.transform.position = new Vector3(2f, 1.2f, 5.5f + 0.12f);
        play.host.WaitUntil(() => play.player.isGrounded, 2, () => $"she never stood; she is at {play.henPosition}");
        play.host.Step(10);
        // She was dropped at z 5.62, so a z below 5.6 together with the block's height shows that
        // she was moved back onto it.
        Assert.True(play.henPosition.Y > 0.45f && play.henPosition.Z < 5.6f, $"she came down at {play.henPosition}, off the block");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(-1f, -1f)]
    [InlineData(-1f, 0f)]
    [InlineData(-1f, 1f)]
    public void SheRunsAsFastInEveryDirectionUnderTheLevelCamera(float x, float y)
    {
        // She starts in the middle, so that no direction takes her off the field. The replacement
        // matches the exact text written by PlayFixture.Field and does nothing if that text is
        // spelt differently.
        using var play = new PlayFixture(PlayFixture.Field(14, 14).Replace("\"at\": [2, 2]", "\"at\": [7, 7]"));
        play.host.Advance(0.3);
        // Normalizing gives the diagonals the same deflection as the straight directions: (1, 1)
        // becomes about (0.71, 0.71), of length 1.
        play.host.input.Stick(Vector2.Normalize(new Vector2(x, y)));
        play.host.Advance(0.2);
        Vector3 from = play.henPosition;
        // The first 0.2 s are left out of the measured distance, which must be within 3% of half a
        // second at full speed.
        play.host.Advance(0.5);
        Vector3 moved = play.henPosition - from;
        moved.Y = 0f;
        float expected = play.player.speed * 0.5f;
        Assert.InRange(moved.Length(), expected * 0.97f, expected * 1.03f);
    }

    [Fact]
    public void ASteepSurfacePushesTheHenAlongItsNormalForOneStep()
    {
        using var play = Field();
        play.host.Advance(0.3);
        PlayerController p = play.player;
        float x = play.henPosition.X;
        // The normal is set by hand and acts in the next step, moving her 0.02 m along x; three
        // more steps must add nothing.
        p.hitNormal = Vector3.UnitX;
        play.host.Step();
        Assert.Equal(x + 0.02f, play.henPosition.X, 3);
        // Standing on flat ground only reports an upward normal, which pushes nothing.
        play.host.Step(3);
        Assert.Equal(x + 0.02f, play.henPosition.X, 3);
    }

    [Fact]
    public void WhileSwitchedOffTheJumpControlsChangeNothing()
    {
        using var play = Field();
        play.host.Advance(0.3);
        PlayerController p = play.player;
        p.enabled = false;
        p.Jump();
        p.ForceJump();
        p.ReleaseJump();
        // These are the values of a hen who has not jumped, so neither call may start a push or
        // count a press.
        Assert.True(p.jumpIsReleased);
        Assert.Equal(0, p.jumpsCount);
        play.host.Step(5);
        Assert.InRange(play.henPosition.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void AFallOutOfTheLevelIsReportedOnceAndRestoreBringsHerBackToHerLastGround()
    {
        // The last two strings are the nearest rows, so the hole covers x 0 and 1 and z 0 and 1,
        // clear of her start at (2, 2).
        string[] tiles = [.. Enumerable.Repeat("000000000000", 10), "..0000000000", "..0000000000"];
        using var play = new PlayFixture(PlayFixture.Field(12, 12, "", tiles));
        play.host.Advance(0.3);
        PlayerController p = play.player;
        Transform ground = p.lastSafePlace!;
        play.hen.transform.position = new Vector3(0f, 0.5f, 0f); // over the hole
        play.host.WaitUntil(() => p.isDead, 5, "the fall was never reported");
        LevelRules rules = NestObject.FindObjectOfType<LevelRules>()!;
        Assert.Contains(play.hen, rules.deadCharacters);
        // Emptying the list makes a second report visible: it must still be empty after another
        // second of falling.
        rules.deadCharacters.Clear();
        play.host.Advance(1);
        Assert.Empty(rules.deadCharacters);

        play.hen.transform.localScale = new Vector3(0.3f);
        p.Restore();
        Assert.False(p.isDead);
        // She is put exactly at the position of the ground object remembered before the fall, not
        // at the spot where she stood on it.
        Assert.Equal(ground.position, play.henPosition);
        Assert.Equal(Quaternion.Identity, play.hen.transform.rotation);
        Assert.Equal(Vector3.One, play.hen.transform.localScale);
    }
}
