/*
 * Runs chicks in a headless level and checks how they follow, wait, call, animate and recover.
 * Each test builds its own PlayFixture from rows of text tiles and JSON objects, moves game time
 * on with Advance or Step, then reads the chick's ChickFollower, NavMeshAgent or Animator. Paths,
 * positions and animation flags are read after the host has stepped, while direct calls such as
 * Restore are checked at once.
 */
using System.Numerics;
using Brood.Characters;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;
using Nest.Particles;

namespace Brood.Tests.Characters;

public sealed class ChickTests
{
    [Fact]
    public void ChicksFindTheirWayRoundAWallToTheHen()
    {
        // The first string is the row with the greatest z, so the wall rows lie at z 5 and 4 and
        // fill x 8 to 11. The chicks start at z 9 and 10 and the hen stands at z 2, so the way
        // round leads through x below 8.
        string[] tiles = [.. Enumerable.Repeat("000000000000", 6), "00000000####", "00000000####", .. Enumerable.Repeat("000000000000", 4)];
        using var play = new PlayFixture(PlayFixture.Field(12, 12, """{ "type": "chick", "at": [10, 9] }, { "type": "chick", "at": [11, 10] }""", tiles));
        play.hen.transform.position = new Vector3(10f, 0f, 2f);
        play.host.Advance(8);
        foreach (GameObject chick in play.chicks)
        {
            Assert.True(Vector3.Distance(chick.transform.position, play.henPosition) < 1.6f, $"{chick.transform.position} is far from the hen");
            Assert.True(chick.GetComponent<ChickFollower>()!.IsActiveAndNearDestination(4f));
        }
        Assert.True(play.hen.GetComponent<HenActions>()!.AreChicksReadyToGo(out List<GameObject> notReady));
        Assert.Empty(notReady);
    }

    [Fact]
    public void TheCallControlParksTheChicksAndReleasesThemButLeavesCagedOnesAlone()
    {
        using var play = new PlayFixture(PlayFixture.Field(14, 12,
            """{ "type": "chick", "at": [3, 2] }, { "type": "chick", "id": "inside", "at": [8, 2] }, { "type": "cage", "id": "cage", "prisoner": "inside", "at": [8, 2] }"""));
        play.host.Advance(1);
        // The agent's enabled flag tells the two chicks apart, as the caged one's is off. First
        // throws if either is missing, so a wrong setup fails here.
        GameObject free = play.chicks.First(c => c.GetComponent<NavMeshAgent>()!.enabled);
        GameObject caged = play.chicks.First(c => !c.GetComponent<NavMeshAgent>()!.enabled);
        HenActions actions = play.hen.GetComponent<HenActions>()!;

        play.Press(KeyCode.E);
        Assert.True(actions.chicksAreStill);
        Assert.True(free.GetComponent<NavMeshAgent>()!.isStopped);
        Assert.False(caged.GetComponent<NavMeshAgent>()!.isStopped);
        Vector3 parked = free.transform.position;
        // The hen walks off for 1.5 s; a chick that still followed her would leave its 0.2 m
        // circle.
        play.Hold(KeyCode.UpArrow, 1.5);
        play.host.Advance(1);
        Assert.True(Vector3.Distance(parked, free.transform.position) < 0.2f, "a waiting chick must stay put");
        Assert.False(actions.AreChicksReadyToGo(out List<GameObject> waiting));
        Assert.Contains(free, waiting);

        play.Press(KeyCode.E);
        Assert.False(actions.chicksAreStill);
        Assert.False(free.GetComponent<NavMeshAgent>()!.isStopped);
        // Releasing the flock must not switch on the agent of a chick that is still in its cage.
        Assert.False(caged.GetComponent<NavMeshAgent>()!.enabled);
        play.host.Advance(4);
        Assert.True(Vector3.Distance(free.transform.position, play.henPosition) < 1.6f);
    }

    [Fact]
    public void ACutOffChickCallsEveryTenSeconds()
    {
        // The chick sits on an island the hen cannot reach it from.
        string[] tiles = [.. Enumerable.Repeat("000000000000", 3), "............", "......00....", "......00....", "............", .. Enumerable.Repeat("000000000000", 5)];
        using var play = new PlayFixture(PlayFixture.Field(12, 12, """{ "type": "chick", "at": [6.5, 6.5] }""", tiles));
        GameObject chick = play.chicks[0];
        var calls = new List<double>();
        bool wasPlaying = false;
        AudioSource peep = chick.GetComponent<AudioSource>()!;
        // At 50 steps a second this is 25 s: long enough for the calls near 10 s and 20 s, too
        // short for one near 30 s.
        for (int i = 0; i < 25 * 50; i++)
        {
            play.host.Step();
            // A call is counted on the step where the sound goes from silent to playing, so a peep
            // that lasts several steps counts once.
            if (peep.isPlaying && !wasPlaying) calls.Add(Time.timeAsDouble);
            wasPlaying = peep.isPlaying;
        }
        Assert.Equal(2, calls.Count);
        Assert.InRange(calls[0], 9.9, 10.2);
        Assert.InRange(calls[1], 19.9, 20.2);
        Assert.NotEqual(NavMeshPathStatus.PathComplete, chick.GetComponent<NavMeshAgent>()!.pathStatus);
    }

    /// <summary>
    /// The rows hold the limits from both sides: 0.4 still stands, 0.45 and 0.5 walk, 0.51 runs. So
    /// 0.5 itself belongs to walking.
    /// </summary>
    [Theory]
    [InlineData(0.45f, false, true)]
    [InlineData(0.5f, false, true)]
    [InlineData(0.51f, true, false)]
    [InlineData(0.4f, false, false)]
    public void TheChickAnimationFollowsItsSpeed(float speed, bool run, bool walk)
    {
        using var play = new PlayFixture(PlayFixture.Field(12, 12, """{ "type": "chick", "at": [6, 6] }"""));
        GameObject chick = play.chicks[0];
        NavMeshAgent agent = chick.GetComponent<NavMeshAgent>()!;
        // With the agent off, its steering takes no part in the step, and the velocity set by hand
        // is what the animation sees.
        agent.enabled = false;
        agent.velocity = new Vector3(speed, 0f, 0f);
        play.host.Step();
        Animator animator = chick.GetComponent<Animator>()!;
        Assert.Equal(run, animator.GetBool("Run"));
        Assert.Equal(walk, animator.GetBool("Walk"));
    }

    [Fact]
    public void OnlyAFollowingChickOnACompletePathCountsAsNear()
    {
        using var play = new PlayFixture(PlayFixture.Field(12, 12, """{ "type": "chick", "at": [3, 2] }"""));
        play.host.Advance(2);
        GameObject chick = play.chicks[0];
        ChickFollower follower = chick.GetComponent<ChickFollower>()!;
        NavMeshAgent agent = chick.GetComponent<NavMeshAgent>()!;
        Assert.True(follower.IsActiveAndNearDestination(4f));

        agent.isStopped = true;
        // No distance on a 12 by 12 field comes near 100, so a false here is due to the stopped
        // agent and not to the distance.
        Assert.False(follower.IsActiveAndNearDestination(100f));
        agent.isStopped = false;
        agent.enabled = false;
        Assert.False(follower.IsActiveAndNearDestination(100f));
        agent.enabled = true;
        play.host.Step();
        // The target lies off the field, so no complete path leads to it. It is about 68 m away,
        // well inside the limit of 1000 used below, which leaves the path status as the reason for
        // the refusal.
        follower.SetTarget(new GameObject("Far away") { transform = { position = new Vector3(50f, 0f, 50f) } });
        play.host.Step(2);
        Assert.NotEqual(NavMeshPathStatus.PathComplete, agent.pathStatus);
        Assert.False(follower.IsActiveAndNearDestination(1000f));
    }

    [Fact]
    public void RestorePutsAChickBackWhereItLastStoodOnWalkableGround()
    {
        using var play = new PlayFixture(PlayFixture.Field(12, 12, """{ "type": "chick", "at": [6, 6] }"""));
        play.host.Advance(1);
        GameObject chick = play.chicks[0];
        ChickFollower follower = chick.GetComponent<ChickFollower>()!;
        Vector3 safe = follower.lastSafePosition;
        Assert.NotEqual(Vector3.Zero, safe);
        // Agent, position, scale and rotation are all spoilt first, so that each assertion after
        // Restore shows something it put right.
        chick.GetComponent<NavMeshAgent>()!.enabled = false;
        chick.transform.position = new Vector3(6f, -5f, 6f);
        chick.transform.localScale = new Vector3(0.2f);
        chick.transform.rotation = Quat.Euler(90f, 0f, 0f);
        follower.Restore();
        Assert.True(chick.GetComponent<NavMeshAgent>()!.enabled);
        Assert.True(Vector3.Distance(safe, chick.transform.position) < 0.05f);
        Assert.Equal(Vector3.One, chick.transform.localScale);
        Assert.Equal(Quaternion.Identity, chick.transform.rotation);
        Assert.True(chick.GetComponentInChildren<ParticleSystem>()!.isPlaying);
    }
}
