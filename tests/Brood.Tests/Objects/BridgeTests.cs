/*
 * Checks what raising and lowering a bridge does to its deck collider, the killer in the gap, the
 * obstacle that cuts the navigation mesh and the creaking sound. Each test builds its level with
 * Gap, calls the bridge directly and then advances the host by measured times, because deck and
 * killer change within the call while the obstacle follows after a delay. WayAcross asks the
 * navigation mesh for a route, which keeps what chicks can plan apart from what can physically be
 * walked on. The advances add up from the last Raise or Lower, so changing one shifts the checks
 * after it.
 */
using System.Numerics;
using Brood.Objects;
using Brood.Tests.Kit;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;

namespace Brood.Tests.Objects;

public class BridgeTests
{
    /// <summary>Two banks with a gap two tiles wide (columns 2 and 3) and a 3 m bridge across it, resting half a
    /// metre on each bank.</summary>
    static HazardPlay Gap(bool up, string more = "", float[]? hen = null)
        => new(Enumerable.Repeat("00..000", 5).ToArray(), hen ?? [0, 2],
            $$"""{ "type": "bridge", "id": "bridge", "at": [2.5, 2], "facing": 90, "active": {{(up ? "true" : "false")}} }""" +
            (more.Length > 0 ? "," + more : ""));

    /// <summary>
    /// Plans from the left bank to the right one along z = 2. The gap runs through every row, so a
    /// complete path can only lead over the bridge.
    /// </summary>
    static NavMeshPathStatus WayAcross()
    {
        var path = new NavMeshPath();
        NavMesh.CalculatePath(new Vector3(0.3f, 0f, 2f), new Vector3(4.7f, 0f, 2f), NavMesh.AllAreas, path);
        return path.status;
    }

    static BoxCollider Deck(Bridge bridge) => bridge.transform.Find("Model/Deck")!.GetComponent<BoxCollider>()!;

    [Fact]
    public void Lowered_under_a_chick_and_the_hen_it_drops_both_and_the_chicks_stop_planning_across_it_after_the_delay()
    {
        using HazardPlay play = Gap(up: true, """{ "type": "chick", "at": [2.2, 2] }""");
        Bridge bridge = play.Find<Bridge>();
        GameObject chick = play.chicks[0];
        Assert.Equal(NavMeshPathStatus.PathComplete, WayAcross());
        // The gap spans x = 1.5 to 3.5, so the hen at 2.8 and the chick at 2.2 both have only the
        // deck beneath them.
        play.PutHen(new Vector3(2.8f, 0f, 2f));
        play.host.Advance(0.5);
        Assert.Equal(0f, play.hen.transform.position.Y, 0.05f); // the deck holds her
        // Parks the chick, so that it is still over the gap when the bridge goes down.
        play.host.Press(KeyCode.E);

        // The killer covers the gap only, not the banks under the bridge's ends.
        BoxCollider killer = bridge.navAgentKiller!.GetComponent<BoxCollider>()!;
        // Size is local: the bridge faces 90 degrees, so its Z runs along world X, across the gap.
        Assert.Equal(2f, killer.size.Z, 0.1f);
        Assert.Equal(2.5f, bridge.navAgentKiller.transform.position.X, 0.05f);

        // No step runs before the next four checks, so they see only what the call itself changed.
        bridge.Lower();
        Assert.False(Deck(bridge).enabled);
        Assert.True(bridge.navAgentKiller.activeSelf);
        Assert.False(bridge.obstacle!.activeSelf);
        Assert.True(bridge.GetComponent<AudioSource>()!.isPlaying);
        play.host.Advance(0.1);
        Assert.Contains(chick, play.rules.deadCharacters);
        Assert.False(chick.GetComponent<NavMeshAgent>()!.enabled);
        Assert.True(play.hen.transform.position.Y < -0.02f, "the hen falls through the open deck");

        play.host.Advance(0.12); // 0.22 s after: the chicks may still plan across
        Assert.Equal(NavMeshPathStatus.PathComplete, WayAcross());
        // Together with the check before it, this brackets the delay between 0.22 and 0.34 s.
        play.host.Advance(0.12); // 0.34 s after: no longer
        Assert.True(bridge.obstacle.activeSelf);
        Assert.NotEqual(NavMeshPathStatus.PathComplete, WayAcross());

        play.host.WaitUntil(() => play.rules.deadCharacters.Contains(play.hen), 3, "the hen never fell out of the level");
        play.host.Advance(0.6);
        Assert.True(chick.transform.position.Y < -1f, $"the chick fell through, but is at {chick.transform.position}");
    }

    [Fact]
    public void A_call_for_the_state_it_is_in_does_nothing_and_raising_it_clears_the_killer_at_once_and_the_cut_after_the_delay()
    {
        using HazardPlay play = Gap(up: true);
        Bridge bridge = play.Find<Bridge>();
        AudioSource creak = bridge.GetComponent<AudioSource>()!;
        bridge.Raise();
        play.host.Step();
        Assert.False(creak.isPlaying);

        bridge.Lower();
        // Long enough for the creak to end; otherwise the silence after the repeated calls below
        // would prove nothing.
        play.host.Advance(1.2);
        Assert.False(creak.isPlaying);
        bridge.Lower();
        bridge.SetActive(false);
        play.host.Step();
        Assert.False(creak.isPlaying);
        Assert.True(bridge.obstacle!.activeSelf);

        bridge.Raise();
        Assert.True(Deck(bridge).enabled);
        Assert.False(bridge.navAgentKiller!.activeSelf);
        Assert.True(creak.isPlaying);
        play.host.Advance(0.2);
        Assert.True(bridge.obstacle.activeSelf);
        Assert.NotEqual(NavMeshPathStatus.PathComplete, WayAcross());
        // Now 0.35 s after raising; at 0.2 s the cut was still in place.
        play.host.Advance(0.15);
        Assert.False(bridge.obstacle.activeSelf);
        Assert.Equal(NavMeshPathStatus.PathComplete, WayAcross());
    }

    [Fact]
    public void A_bridge_that_starts_lowered_is_open_until_raised_and_then_the_chicks_cross_it()
    {
        using HazardPlay play = Gap(up: false, """{ "type": "chick", "at": [0, 1] }""", hen: [4.5f, 2]);
        Bridge bridge = play.Find<Bridge>();
        GameObject chick = play.chicks[0];
        // The hen is on the far bank, so the chick has a reason to cross. Its own bank ends at x =
        // 1.5.
        play.host.Advance(1);
        Assert.False(Deck(bridge).enabled);
        Assert.True(bridge.navAgentKiller!.activeSelf);
        Assert.True(bridge.obstacle!.activeSelf);
        Assert.NotEqual(NavMeshPathStatus.PathComplete, WayAcross());
        Assert.True(chick.transform.position.X < 1.6f, "the chick waits on its bank");
        Assert.False(play.rules.isDead);

        bridge.Raise();
        // The far bank begins at x = 3.5, so at 3.8 the chick is past the gap, and past where the
        // killer was.
        play.host.WaitUntil(() => chick.transform.position.X > 3.8f, 5, () => $"the chick never crossed; it is at {chick.transform.position}");
        Assert.False(play.rules.isDead);
        Assert.Equal(0f, chick.transform.position.Y, 0.05f);
    }
}
