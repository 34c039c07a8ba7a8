using System.Numerics;
using Brood.Objects;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;

namespace Brood.Tests.Objects;

public class CollapsingGroundTests
{
    /// <summary>A field with a hole at (3, 2) filled by a piece of collapsing ground that rocks for 2 s.</summary>
    static HazardPlay Field(string more = "", float[]? hen = null)
        => new(["0000000", "0000000", "000.000", "0000000", "0000000"], hen ?? [1, 2],
            """{ "type": "collapsingGround", "at": [3, 2], "with": { "endurance": 2 } }""" + (more.Length > 0 ? "," + more : ""));

    static readonly Vector3 Piece = new(3f, 0f, 2f);

    /// <summary>The length of the chicks' way from one side of the piece to the other.</summary>
    static float WayAcross()
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(1f, 0f, 2f), new Vector3(5f, 0f, 2f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Vector3[] c = path.corners;
        float length = 0f;
        for (int i = 1; i < c.Length; i++) length += Vector3.Distance(c[i - 1], c[i]);
        return length;
    }

    [Fact]
    public void The_ground_rocks_harder_and_faster_once_the_hen_lands_then_falls_and_leaves_a_hole()
    {
        using HazardPlay play = Field();
        FakeGround ground = play.Find<FakeGround>();
        Assert.Equal(4f, WayAcross(), 0.05f); // straight over the piece

        play.PutHen(Piece + new Vector3(0f, 0.3f, 0f)); // she lands on it
        play.host.WaitUntil(() => ground.isCollapsing, 0.5, "her landing never set the ground off");
        double started = Time.timeAsDouble;

        // The roll about its forward axis: small and slow at first, up to 6 degrees and quick at the end.
        var early = new List<float>();
        var late = new List<float>();
        while (ground.killer == null)
        {
            play.host.Step();
            float roll = Mathf.DeltaAngle(0f, ground.transform.localEulerAngles.Z);
            double t = Time.timeAsDouble - started;
            if (t < 0.6) early.Add(roll);
            else if (t > 1.5 && ground.killer == null) late.Add(roll);
            Assert.True(t < 2.2, "the ground rocked for longer than its endurance");
        }
        Assert.InRange(Time.timeAsDouble - started, 1.95, 2.1);
        Assert.True(early.Max(MathF.Abs) < 2f, $"it starts gently, not {early.Max(MathF.Abs)} degrees");
        Assert.InRange(late.Max(MathF.Abs), 4f, 6.01f);
        Assert.True(Speed(late) > 3f * Speed(early), $"it rocks faster at the end ({Speed(late)} against {Speed(early)} degrees a step)");

        // The killer comes first, the navigation cut a tenth of a second later, when the ground drops away.
        Assert.Equal("NavAgentKiller", ground.killer.name);
        Assert.True(ground.killer.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Equal(new Vector3(0.8f), ground.killer.GetComponent<BoxCollider>()!.size);
        Assert.Null(ground.hole);
        Assert.True(ground.GetComponent<BoxCollider>()!.enabled);
        play.host.Advance(0.1);
        Assert.NotNull(ground.hole);
        Assert.True(ground.hole!.GetComponent<NavMeshObstacle>()!.carving);
        Assert.False(ground.GetComponent<BoxCollider>()!.enabled);
        Assert.True(WayAcross() > 4.2f, "the chicks' way goes round the hole");

        // The hen standing on it falls with it, and the ground is gone once it has fallen far enough.
        play.host.WaitUntil(() => play.rules.isDead, 3, "the hen did not fall through");
        Assert.False(play.player.enabled && play.hen.transform.position.Y > -1f);
        play.host.WaitUntil(() => !ground.IsAlive, 4, "the fallen ground was never removed");
        Assert.True(ground.killer.IsAlive);
        Assert.True(ground.hole.IsAlive);
    }

    /// <summary>The fastest the roll changes from one step to the next, in degrees.</summary>
    static float Speed(List<float> rolls)
    {
        float most = 0f;
        for (int i = 1; i < rolls.Count; i++) most = MathF.Max(most, MathF.Abs(rolls[i] - rolls[i - 1]));
        return most;
    }

    [Fact]
    public void A_chick_crossing_it_does_not_set_it_off_and_one_still_on_it_when_it_falls_dies()
    {
        // The chick walks over the piece to the hen on the far side.
        using HazardPlay play = Field("""{ "type": "chick", "at": [1, 2] }""", hen: [5, 2]);
        FakeGround ground = play.Find<FakeGround>();
        GameObject chick = play.chicks[0];
        play.host.WaitUntil(() => chick.transform.position.X > 4f, 4, "the chick never crossed");
        Assert.False(ground.isCollapsing);

        // Parked on it, the chick goes down with it.
        play.PutHen(new Vector3(2.2f, 0f, 2f)); // beside the piece
        play.host.WaitUntil(() => chick.transform.position.X < 3.3f, 3, "the chick never came back onto the ground");
        play.host.Press(KeyCode.E);
        play.PutHen(Piece + new Vector3(0f, 0.3f, 0f));
        play.host.WaitUntil(() => ground.isCollapsing, 0.5, "her landing never set the ground off");
        play.PutHen(new Vector3(1f, 0f, 2f)); // she gets off in time
        play.host.WaitUntil(() => play.rules.isDead, 2.5, "the chick on the ground survived its fall");
        Assert.Equal([chick], play.rules.deadCharacters);
        Assert.False(chick.GetComponent<NavMeshAgent>()!.enabled);
        Assert.True(play.showing);
        play.host.Advance(1);
        Assert.True(chick.transform.position.Y < -1f, $"it falls into the hole, but is at {chick.transform.position}");

        // Revived, it stands beside the hole, not in it, and lives.
        play.rules.OneMoreTime();
        play.host.Advance(1);
        Assert.True(chick.GetComponent<NavMeshAgent>()!.enabled);
        Assert.Equal(0f, chick.transform.position.Y, 0.05f);
        Assert.True(MathF.Max(MathF.Abs(chick.transform.position.X - 3f), MathF.Abs(chick.transform.position.Z - 2f)) > 0.5f,
            $"revived in the hole at {chick.transform.position}");
        Assert.False(play.rules.isDead);
    }

    [Fact]
    public void A_chick_walking_on_into_the_hole_as_the_ground_goes_falls_and_dies()
    {
        using var play = new HazardPlay(["0000000", "0000000", "000.000", "0000000", "0000000"], [6, 2],
            """{ "type": "collapsingGround", "at": [3, 2], "with": { "endurance": 0.05 } }, { "type": "chick", "at": [0, 2] }""");
        GameObject chick = play.chicks[0];
        FakeGround ground = play.Find<FakeGround>();
        play.host.WaitUntil(() => chick.transform.position.X > 2.2f, 3, "the chick never came near the ground");
        // The hen hops across the piece ahead of it, setting it off, and is clear before it falls.
        play.PutHen(Piece + new Vector3(0f, 0.05f, 0f));
        play.host.WaitUntil(() => ground.isCollapsing, 0.3, "her landing never set the ground off");
        play.PutHen(new Vector3(5f, 0f, 2f));
        play.host.WaitUntil(() => play.rules.isDead, 1, () => $"the chick walked on over the hole; it is at {chick.transform.position}");
        Assert.Equal([chick], play.rules.deadCharacters);
        Assert.InRange(chick.transform.position.X, 2.4f, 3.6f);
    }
}
