/*
 * Follows a moving platform with the hen, her chicks and a crate on it, across a pit and back. The
 * hen and the crate ride as children of the deck, while a chick is carried with her navigation
 * agent switched off and gets it back shortly after arrival. Rides are started directly with
 * MoveTowardsPlane, where 0 is the start stop and 1 the end stop, and targetPlane turning null
 * marks the arrival. Passengers are first gathered in expectedPassengers and fixed in
 * lockedPassengers when a ride starts, so the tests wait for boarding before they send the
 * platform off.
 */
using System.Numerics;
using Brood.Characters;
using Brood.Objects;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Navigation;

namespace Brood.Tests.Objects;

/// <summary>Moving platforms on a small level built from JSON: a pit from column 2 to 5, a platform whose start stop
/// is at column 2 and whose end stop is at column 5.</summary>
public class PlatformTests
{
    /// <summary>
    /// Each row "00....00" has ground in columns 0, 1, 6 and 7. The platform starts at column 2 and
    /// travels 3 along x, so its far stop is at 2 + 3 = 5, next to the ground on the other side.
    /// Further objects are added behind it as JSON entries.
    /// </summary>
    static HazardPlay Pit(string more = "", float[]? hen = null)
        => new(Enumerable.Repeat("00....00", 3).ToArray(), hen ?? [0, 1],
            """{ "type": "platform", "id": "ride", "at": [2, 1], "facing": 90, "length": 3 }""" + (more.Length > 0 ? "," + more : ""));

    static MobilePlatform Ride(HazardPlay play) => play.Find<MobilePlatform>();

    static Transform Deck(HazardPlay play) => Ride(play).platformContainer!;

    /// <summary>
    /// An enabled agent means the chick walks by herself; during a ride it is off, so that
    /// navigation does not pull against the moving deck.
    /// </summary>
    static bool AgentOn(GameObject chick) => chick.GetComponent<NavMeshAgent>()!.enabled;

    /// <summary>The hen steps onto the deck; the chick follows her there.</summary>
    static GameObject Board(HazardPlay play)
    {
        // Needs a level with at least one chick. The hen is set 0.2 right of the deck's middle, a
        // distance the ride test relies on, and the wait ends once the platform has listed the
        // chick. The extra half second lets her settle.
        GameObject chick = play.chicks[0];
        play.PutHen(new Vector3(2.2f, 0.05f, 1f));
        play.host.WaitUntil(() => Ride(play).expectedPassengers.Contains(chick), 4, () => $"the chick never got onto the platform; it is at {chick.transform.position}");
        play.host.Advance(0.5);
        return chick;
    }

    [Fact]
    public void The_hen_and_her_chick_ride_across_and_the_chick_gets_off_after_the_arrival_and_follows_her_again()
    {
        using HazardPlay play = Pit("""{ "type": "chick", "at": [0, 0] }""");
        GameObject chick = Board(play);
        Assert.Same(Deck(play), play.hen.transform.parent);
        // The chick's agent must be off as soon as this returns, before any step is run.
        Ride(play).MoveTowardsPlane(1);
        Assert.False(AgentOn(chick));
        play.host.Advance(1.5);
        // Midway between the stops at 2 and 5 is 3.5. The hen boarded at +0.2, so she is expected
        // around 3.7, within 3.4 to 4; the chick may stand up to about 0.8 from the middle.
        Assert.InRange(Deck(play).position.X, 3.2f, 3.8f);
        Assert.InRange(chick.transform.position.X, 2.7f, 4.3f);
        Assert.InRange(play.hen.transform.position.X, 3.4f, 4f);
        Assert.False(AgentOn(chick));
        // A hop on the deck keeps her riding: she comes down on it, not behind it.
        float onDeck = play.hen.transform.position.X - Deck(play).position.X;
        // The key is held until she is above 0.8, so the hop is high and long enough for the deck
        // to move on beneath her.
        play.host.input.Hold(KeyCode.Space);
        play.host.WaitUntil(() => play.hen.transform.position.Y > 0.8f, 1, "the hen never jumped high");
        play.host.input.Release(KeyCode.Space);
        play.host.WaitUntil(() => play.player.isGrounded && play.hen.transform.position.Y < 0.05f, 2, "the hen never came down");
        Assert.Same(Deck(play), play.hen.transform.parent);
        float landed = play.hen.transform.position.X - Deck(play).position.X;
        // Compares places relative to the deck, not in the world, since the deck has moved during
        // the hop.
        Assert.True(MathF.Abs(landed - onDeck) < 0.1f, $"she jumped {onDeck:0.00} m from the deck's middle and landed {landed:0.00} m from it");

        play.host.WaitUntil(() => Ride(play).targetPlane == null, 3, "the platform never arrived");
        Assert.True(Vector3.Distance(Deck(play).position, Ride(play).endPlane!.position) < 0.01f);
        // Arrival alone does not free the chick. Her agent is still off here and on again 0.12 s
        // later, so code that acts at arrival cannot count on it.
        Assert.False(AgentOn(chick));
        play.host.Advance(0.12);
        Assert.True(AgentOn(chick));
        Assert.False(chick.GetComponent<NavMeshAgent>()!.isStopped);

        // Walking off the deck must clear the hen's parent, or she would go on moving with the
        // platform.
        play.Hold(KeyCode.RightArrow, 0.8);
        Assert.Null(play.hen.transform.parent);
        play.host.WaitUntil(() => chick.transform.position.X > 5.6f, 4, () => $"the chick never got off; it is at {chick.transform.position}");
        Assert.Equal(0f, chick.transform.position.Y, 0.05f);
        Assert.False(play.rules.isDead);
    }

    [Fact]
    public void Chicks_told_to_stay_still_stay_stopped_after_the_ride()
    {
        using HazardPlay play = Pit("""{ "type": "chick", "at": [0, 0] }""");
        GameObject chick = Board(play);
        // Pressed before the ride, so the order to stay has to outlive the agent being switched
        // off and on again.
        play.host.Press(KeyCode.E);
        Assert.True(play.hen.GetComponent<HenActions>()!.chicksAreStill);
        Ride(play).MoveTowardsPlane(1);
        play.host.WaitUntil(() => Ride(play).targetPlane == null, 5, "the platform never arrived");
        play.host.Advance(0.2);
        // Enabled yet stopped: the chick is back on the navigation mesh but does not set off after
        // the hen.
        Assert.True(AgentOn(chick));
        Assert.True(chick.GetComponent<NavMeshAgent>()!.isStopped);
    }

    [Fact]
    public void Only_chicks_on_a_stop_when_the_ride_starts_go_and_a_ride_sent_back_halfway_keeps_them_until_it_arrives()
    {
        using HazardPlay play = Pit("""{ "type": "chick", "at": [0, 0] }, { "type": "chick", "at": [0, 2] }""");
        GameObject[] chicks = play.chicks;
        play.PutHen(new Vector3(2.2f, 0.05f, 1f));
        // Distinct counts chicks and not entries, so one chick listed twice cannot pass for two.
        play.host.WaitUntil(() => Ride(play).expectedPassengers.Distinct().Count() == 2, 4, "the chicks never got onto the platform");
        // One walks off, after the hen, before the ride starts.
        play.host.Press(KeyCode.E);
        // The chicks have been told to stay before this one is warped back to the ground;
        // otherwise she would return to the hen on the deck. The steps after it let the platform
        // drop her from its list.
        GameObject left = chicks[1];
        left.GetComponent<NavMeshAgent>()!.Warp(new Vector3(0.5f, 0f, 2f));
        play.host.Step(3);
        Assert.DoesNotContain(left, Ride(play).expectedPassengers);
        Ride(play).MoveTowardsPlane(1);
        // The locked list holds just the chick still aboard, and the one left behind keeps her
        // agent.
        Assert.Equal([chicks[0]], Ride(play).lockedPassengers);
        Assert.True(AgentOn(left));

        play.host.Advance(1.2);
        // Turning round halfway must not gather passengers anew: between the stops there is nobody
        // to board, and the chick aboard has to stay locked until the arrival.
        Ride(play).MoveTowardsPlane(0);
        Assert.Equal([chicks[0]], Ride(play).lockedPassengers);
        // Both stops stay cut while the platform is between them.
        Assert.All([Ride(play).startPlane!, Ride(play).endPlane!], s => Assert.True(s.GetComponentInChildren<NavMeshObstacle>(true)!.enabled));
        play.host.WaitUntil(() => Ride(play).targetPlane == null, 3, "the platform never came back");
        // The deck is back at the start stop at x = 2, within 0.05.
        Assert.True(Deck(play).position.X < 2.05f);
        Assert.False(AgentOn(chicks[0]));
        play.host.Advance(0.12);
        Assert.True(AgentOn(chicks[0]));
        // An enabled obstacle cuts the navigation mesh at its stop. With the platform home, the
        // start stop opens and the empty end stop stays cut, so chicks do not walk out over the
        // pit.
        Assert.False(Ride(play).startPlane!.GetComponentInChildren<NavMeshObstacle>(true)!.enabled);
        Assert.True(Ride(play).endPlane!.GetComponentInChildren<NavMeshObstacle>(true)!.enabled);
    }

    [Fact]
    public void A_crate_rides_as_a_child_of_the_deck_and_keeps_its_place_on_it()
    {
        using HazardPlay play = Pit("""{ "type": "crate", "at": [2, 1] }""");
        Crate crate = play.Find<Crate>();
        play.host.Advance(0.3);
        // The crate gets its parent through contact during play, hence the short wait after the
        // build.
        Assert.Same(Deck(play), crate.transform.parent);
        Ride(play).MoveTowardsPlane(1);
        play.host.WaitUntil(() => Ride(play).targetPlane == null, 5, "the platform never arrived");
        play.host.Advance(0.5);
        // It began in the middle of the deck at x = 2 and must end in the middle at x = 5.
        Assert.True(Vector3.Distance(crate.transform.position, new Vector3(5f, 0.45f, 1f)) < 0.05f, $"the crate is at {crate.transform.position}");
        // targetPosition is in the parent's space, so it stays near zero in x and z on the deck
        // while the crate's world position has moved by 3.
        Assert.True(Vector3.Distance(crate.targetPosition, new Vector3(0f, crate.transform.localPosition.Y, 0f)) < 0.05f);
    }

    [Fact]
    public void A_crate_changing_parent_keeps_sliding_to_the_same_world_point()
    {
        using HazardPlay play = new(HazardPlay.Flat(6, 3), [0, 0], """{ "type": "crate", "at": [2, 1] }""");
        Crate crate = play.Find<Crate>();
        play.host.Step(2);
        var holder = new GameObject("Holder");
        // The holder is both moved and turned, so the target's numbers must change to keep the
        // same world point: from the holder, (3, 1) in x and z lies at (2, -2) even before the
        // turn.
        holder.transform.position = new Vector3(1f, 0f, 3f);
        holder.transform.rotation = Quat.Euler(0f, 90f, 0f);
        // Set while the crate has no parent, so these are world coordinates.
        crate.targetPosition = new Vector3(3f, crate.transform.localPosition.Y, 1f);
        crate.transform.SetParent(holder.transform, true);
        Assert.True(Vector3.Distance(holder.transform.TransformPoint(crate.targetPosition), new Vector3(3f, crate.transform.position.Y, 1f)) < 1e-3f);
        // Leaving the holder must undo the conversion, bringing the stored target back to plain
        // world coordinates.
        crate.transform.SetParent(null, true);
        Assert.True(Vector3.Distance(crate.targetPosition, new Vector3(3f, crate.transform.position.Y, 1f)) < 1e-3f);
    }
}
