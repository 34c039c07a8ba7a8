using System.Numerics;
using Brood.Characters;
using Brood.Play;
using Brood.Tests.Kit;
using Nest.Animation;
using Nest.Core;

namespace Brood.Tests.Characters;

public sealed class HenMovementTests
{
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
    [InlineData(0.0075f, false, true)]
    [InlineData(0.002f, false, false)]
    public void TheStickDeflectionChoosesRunWalkOrStand(float stick, bool run, bool walk)
    {
        using var play = Field();
        play.host.Advance(0.3);
        play.host.input.Stick(new Vector2(0f, stick));
        play.host.Step(3);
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
        using var play = new PlayFixture(PlayFixture.Field(12, 12, "", tiles));
        play.host.Advance(0.3);
        Assert.InRange(play.henPosition.Y, 2.9f, 3.1f);
        play.host.input.Hold(KeyCode.DownArrow);
        play.host.WaitUntil(() => !play.player.isGrounded, 3, "she never left the block");
        play.host.input.Release(KeyCode.DownArrow);
        play.host.Step();

        float falling = play.henPosition.Y;
        play.player.Jump();
        play.host.Step(5);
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
        using var play = Field(player: """{ "additionalJumps": 2, "jumpStrength": 3 }""");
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
        Assert.Equal(4, p.jumpsCount);
    }

    [Fact]
    public void ATappedJumpFallsFromTheNextStepAndAHeldJumpRisesToTheReleaseHeight()
    {
        using var play = Field(player: """{ "jumpStrength": 4, "jumpReleaseHeight": 1, "gravityStrength": 4, "jumpMomentumOverStrength": 0 }""");
        play.host.Advance(0.3);
        PlayerController p = play.player;
        p.Jump();
        play.host.Step();
        p.ReleaseJump();
        float top = play.henPosition.Y;
        play.host.Step();
        Assert.True(play.henPosition.Y < top, "the tap must start the fall at once");

        play.host.Advance(1);
        float ground = play.henPosition.Y;
        p.Jump();
        play.host.WaitUntil(() => p.jumpIsReleased, 2, "the jump never ended");
        Assert.InRange(play.henPosition.Y - ground, 0.95f, 1.2f);
    }

    [Fact]
    public void ASteepSurfacePushesTheHenAlongItsNormalForOneStep()
    {
        using var play = Field();
        play.host.Advance(0.3);
        PlayerController p = play.player;
        float x = play.henPosition.X;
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
        Assert.True(p.jumpIsReleased);
        Assert.Equal(0, p.jumpsCount);
        play.host.Step(5);
        Assert.InRange(play.henPosition.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void AFallOutOfTheLevelIsReportedOnceAndRestoreBringsHerBackToHerLastGround()
    {
        string[] tiles = [.. Enumerable.Repeat("000000000000", 10), "..0000000000", "..0000000000"];
        using var play = new PlayFixture(PlayFixture.Field(12, 12, "", tiles));
        play.host.Advance(0.3);
        PlayerController p = play.player;
        Transform ground = p.lastSafePlace!;
        play.hen.transform.position = new Vector3(0f, 0.5f, 0f); // over the hole
        play.host.WaitUntil(() => p.isDead, 5, "the fall was never reported");
        LevelRules rules = NestObject.FindObjectOfType<LevelRules>()!;
        Assert.Contains(play.hen, rules.deadCharacters);
        rules.deadCharacters.Clear();
        play.host.Advance(1);
        Assert.Empty(rules.deadCharacters);

        play.hen.transform.localScale = new Vector3(0.3f);
        p.Restore();
        Assert.False(p.isDead);
        Assert.Equal(ground.position, play.henPosition);
        Assert.Equal(Quaternion.Identity, play.hen.transform.rotation);
        Assert.Equal(Vector3.One, play.hen.transform.localScale);
    }
}
