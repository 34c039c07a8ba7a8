using System.Numerics;
using Brood.Core;
using Brood.Objects;
using Brood.Scenes;
using Brood.Tests.Kit;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Tests.Objects;

public class BarrelTests
{
    /// <summary>A lane 14 tiles long down column 2, the cart at its far end: barrels roll towards the near edge and
    /// off it. The hen waits off the lane.</summary>
    static HazardPlay Lane(string cart, string more = "", float[]? hen = null)
        => new(HazardPlay.Flat(6, 14), hen ?? [5, 1], $$"""{ "type": "cart", "at": [2, 13], "with": {{cart}} }""" + (more.Length > 0 ? "," + more : ""));

    static Barrel[] Barrels() => NestObject.FindObjectsOfType<Barrel>();

    /// <summary>Plays on, noting the game time at which each new barrel appears.</summary>
    static List<double> WatchArrivals(HazardPlay play, double seconds)
    {
        var seen = new HashSet<Barrel>(Barrels());
        var times = new List<double>();
        double end = Time.timeAsDouble + seconds;
        while (Time.timeAsDouble < end)
        {
            play.host.Step();
            foreach (Barrel b in Barrels())
                if (seen.Add(b)) times.Add(Time.timeAsDouble);
        }
        return times;
    }

    [Fact]
    public void Barrels_come_at_the_interval_roll_down_their_lane_and_vanish_once_fallen_out()
    {
        using HazardPlay play = Lane("""{ "timeInterval": 4 }""");
        List<double> arrivals = WatchArrivals(play, 9.5);
        Assert.Equal(3, arrivals.Count);
        Assert.InRange(arrivals[0], 0.95, 1.1); // a second after the start
        Assert.InRange(arrivals[1] - arrivals[0], 3.95, 4.05);
        Assert.InRange(arrivals[2] - arrivals[1], 3.95, 4.05);

        Barrel first = Barrels().OrderBy(b => b.transform.position.Z).First();
        Vector3 at = first.transform.position;
        Assert.Equal(2f, at.X, 0.1f);
        Assert.Equal(LevelHazards.BarrelRadius, at.Y, 0.03f); // rolling on the ground, lying across the lane
        Assert.Equal(new Vector3(0f, 0f, -1f), first.direction);
        Assert.InRange(first.body!.velocity.Z, -2f, -1.2f);
        Assert.True(MathF.Abs(Vector3.Dot(first.transform.up, Vector3.UnitX)) > 0.95f, "the barrel lies across its lane");

        // Off the near edge it falls; at 5 m down it shrinks away and is gone half a second later.
        play.host.WaitUntil(() => first.transform.position.Y <= Barrel.minY, 12, "the first barrel never fell out of the level");
        play.host.Step();
        Assert.False(first.enabled);
        Assert.False(first.GetComponentInChildren<Animator>()!.GetBool("isActive"));
        play.host.Advance(0.3);
        Assert.True(first.IsAlive);
        play.host.Advance(0.3);
        Assert.False(first.IsAlive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_barrel_blocked_on_its_lane_holds_up_its_cart_until_the_way_is_clear(bool ignoreStoppedBarrels)
    {
        using HazardPlay play = Lane($$"""{ "timeInterval": 6, "ignoreStoppedBarrels": {{(ignoreStoppedBarrels ? "true" : "false")}} }""",
            """{ "type": "prop", "model": "Boulder", "id": "rock", "at": [2, 6] }""");
        play.host.WaitUntil(() => Barrels().Any(b => b.isStopped), 12, "the barrel never came to rest against the rock");
        Barrel blocked = Barrels().Single();
        Assert.True(blocked.transform.position.Z > 6.3f);
        Assert.False(blocked.GetComponent<AudioSource>()!.isPlaying); // its rolling sound stops
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation,
            blocked.body!.constraints);

        // A stopped cart drops nothing while the lane is blocked; one told to ignore it keeps its beat.
        List<double> held = WatchArrivals(play, 7);
        Assert.Equal(ignoreStoppedBarrels ? 1 : 0, held.Count);
        Assert.True(blocked.isStopped);

        NestObject.Destroy(GameObject.Find("Boulder(Clone)"));
        play.host.Step(2);
        Assert.False(blocked.isStopped);
        Assert.Equal(RigidbodyConstraints.None, blocked.body.constraints);
        Assert.True(blocked.GetComponent<AudioSource>()!.isPlaying);
        if (ignoreStoppedBarrels) return;
        // Started again: the first barrel comes a second later, then the beat goes on.
        List<double> again = WatchArrivals(play, 7.5);
        Assert.Equal(2, again.Count);
        Assert.InRange(again[0] - (Time.timeAsDouble - 7.5), 0.95, 1.1);
    }

    [Fact]
    public void Two_barrels_meeting_rest_one_behind_the_other_and_each_starts_its_cart_again()
    {
        using HazardPlay play = Lane("""{ "timeInterval": 3 }""", """{ "type": "prop", "model": "Boulder", "at": [2, 6] }""");
        play.host.WaitUntil(() => Barrels().Count(b => b.isStopped) == 2, 15, "the second barrel never came to rest behind the first");
        Barrel[] resting = Barrels().OrderBy(b => b.transform.position.Z).ToArray();
        Assert.Equal(2, resting.Length);
        // The one behind knocked into the first and waits less than a metre behind it.
        Assert.InRange(resting[1].transform.position.Z - resting[0].transform.position.Z, 0.55f, 0.8f);
        Assert.Empty(WatchArrivals(play, 4));

        // The first rolls on at once; the second only once the metre ahead of it is clear.
        NestObject.Destroy(GameObject.Find("Boulder(Clone)"));
        play.host.Step(2);
        Assert.False(resting[0].isStopped);
        Assert.True(resting[1].isStopped);
        play.host.WaitUntil(() => !resting[1].isStopped, 3, "the barrel behind never rolled on");
        Assert.True(resting[0].transform.position.Z < resting[1].transform.position.Z - 1.25f);

        // Each of them started the cart: two beats, so twice the barrels, until a stop cancels both.
        List<double> arrivals = WatchArrivals(play, 5.9);
        Assert.Equal(4, arrivals.Count);
        Assert.Contains(arrivals.Zip(arrivals.Skip(1), (a, b) => b - a), gap => gap < 2.5);
    }

    public enum Meeting { HenAhead, HenOnTop, HenBehind, ChickAhead, ChickOnTop }

    [Theory]
    [InlineData(Meeting.HenAhead, true)]
    [InlineData(Meeting.HenOnTop, false)]
    [InlineData(Meeting.HenBehind, false)]
    [InlineData(Meeting.ChickAhead, true)]
    [InlineData(Meeting.ChickOnTop, false)]
    public void A_rolling_barrel_runs_over_whoever_it_meets_ahead_and_bounces_a_hen_on_top(Meeting meeting, bool flattened)
    {
        bool hen = meeting is Meeting.HenAhead or Meeting.HenOnTop or Meeting.HenBehind;
        using HazardPlay play = Lane("""{ "timeInterval": 30 }""", hen ? "" : """{ "type": "chick", "at": [2, 5] }""", hen: [4.5f, 2]);
        GameObject who = hen ? play.hen : play.chicks[0];
        if (!hen)
        {
            play.host.Step();
            play.host.Press(KeyCode.E); // parked where it stands
        }
        if (meeting == Meeting.HenAhead) play.PutHen(new Vector3(2f, 0f, 5f));
        play.host.WaitUntil(() => Barrels().Length == 1, 2, "no barrel came");
        Barrel barrel = Barrels()[0];

        float landedAt = 0f;
        switch (meeting)
        {
            case Meeting.HenOnTop:
                play.host.WaitUntil(() => barrel.transform.position.Z < 7f, 6, "the barrel never came down the lane");
                play.PutHen(barrel.transform.position + new Vector3(0f, 0.7f, 0f));
                play.host.WaitUntil(() => play.player.jumpIsReleased == false, 1, "the hen was never bounced");
                landedAt = play.hen.transform.position.Y;
                play.host.Advance(0.25);
                Assert.True(play.hen.transform.position.Y > landedAt + 0.5f, "a bounce throws her up");
                break;
            case Meeting.HenBehind:
                // She runs after it and into its back, faster than it rolls.
                play.host.WaitUntil(() => barrel.transform.position.Z < 8f, 6, "the barrel never came down the lane");
                play.PutHen(barrel.transform.position.WithY(0f) + new Vector3(0f, 0f, 1.2f));
                play.Hold(KeyCode.DownArrow, 1.2);
                Assert.True(play.hen.transform.position.Z < barrel.transform.position.Z + 0.75f, "she never caught up with it");
                break;
            case Meeting.ChickOnTop:
                play.host.WaitUntil(() => barrel.transform.position.Z < 7f, 6, "the barrel never came down the lane");
                who.GetComponent<NavMeshAgent>()!.enabled = false;
                who.transform.position = barrel.transform.position + new Vector3(0f, 0.29f, -0.15f);
                play.host.Advance(0.3);
                break;
            default:
                play.host.WaitUntil(() => who.transform.localScale.Y < 0.1f || barrel.transform.position.Z < 4f, 8, "the barrel never came by");
                break;
        }

        Assert.Equal(flattened, who.transform.localScale.Y < 0.1f);
        Assert.Equal(flattened, play.rules.isDead);
        Assert.Equal(flattened, play.showing);
        if (!flattened) return;
        Assert.Equal([who], play.rules.deadCharacters);
        Assert.Equal(0f, who.transform.position.Y, 0.02f); // flat on the ground
        Assert.False(who.GetComponent<CapsuleCollider>()!.enabled);
        Assert.False(who.GetComponent<Animator>()!.enabled);
        if (hen)
        {
            Assert.False(who.GetComponent<CharacterController>()!.enabled);
            Assert.False(play.player.enabled);
        }
        else
        {
            Assert.False(who.GetComponent<NavMeshAgent>()!.enabled);
            Assert.Same(MusicManager.Instance!.chickDeath, MusicManager.Instance.audioSource.clip); // its jingle
        }
        Assert.True(barrel.GetComponents<AudioSource>()[2].isPlaying); // the splat
        // The barrel rolls on over the body.
        Vector3 after = barrel.transform.position;
        play.host.Advance(0.5);
        Assert.True(barrel.transform.position.Z < after.Z - 0.4f);
    }

    [Fact]
    public void The_revive_offer_leaves_the_hen_in_sight_and_the_revive_clears_the_barrels_on_their_way()
    {
        using HazardPlay play = Lane("""{ "timeInterval": 1 }""", hen: [2, 5]);
        play.host.WaitUntil(() => play.rules.isDead, 10, "no barrel ran the hen over");
        play.host.Advance(0.5);
        Barrel[] rolling = Barrels();
        Assert.NotEmpty(rolling);
        // The offer leaves her in sight while the camera circles her.
        RectTransform offer = play.hud.oneMoreChancePanel!.GetComponent<RectTransform>()!;
        Assert.True(offer.gameObject.activeInHierarchy);
        for (int i = 0; i < 4; i++, play.host.Advance(0.4))
        {
            Vector2 seen = RectTransformUtility.WorldToScreenPoint(Camera.main, play.hen.transform.position);
            Assert.False(offer.ContainsScreenPoint(seen), $"the offer covers her at {seen}");
        }

        play.rules.OneMoreTime();
        play.host.Advance(0.6);
        Assert.All(rolling, b => Assert.False(b.Alive(), "a barrel rolling at the revive is still there"));
        // Back on the lane where she was run over, she has the time to step off it before the next one comes.
        Assert.False(play.rules.isDead);
        play.Hold(KeyCode.RightArrow, 1.0);
        play.host.Advance(3);
        Assert.False(play.rules.isDead);
    }

    [Fact]
    public void A_chick_run_over_by_a_barrel_comes_back_with_the_revive()
    {
        using HazardPlay play = Lane("""{ "timeInterval": 30 }""", """{ "type": "chick", "at": [2, 5] }""", hen: [4.5f, 5]);
        GameObject chick = play.chicks[0];
        bool? offeredFree = null;
        play.rules.reviveOffered += free => offeredFree = free;
        play.host.Step();
        play.host.Press(KeyCode.E);
        Vector3 stood = chick.transform.position;
        play.host.WaitUntil(() => chick.transform.localScale.Y < 0.1f, 10, "the barrel never ran the chick over");
        Assert.True(offeredFree);
        Assert.True(play.hud.oneMoreChancePanel!.activeSelf);

        play.host.Advance(1); // the player takes the offer as the barrel rolls away
        play.rules.OneMoreTime();
        play.host.Step();
        Assert.False(play.rules.isDead);
        Assert.True(play.rules.hasRevived);
        Assert.False(play.showing);
        Assert.Equal(Vector3.One, chick.transform.localScale);
        Assert.True(chick.GetComponent<NavMeshAgent>()!.enabled);
        Assert.True(chick.GetComponent<CapsuleCollider>()!.enabled);
        Assert.True(chick.GetComponent<Animator>()!.enabled);
        Assert.True(Vector3.Distance(stood, chick.transform.position) < 0.2f, $"back where it stood, not at {chick.transform.position}");

        // It follows the hen again once she calls.
        play.host.Press(KeyCode.E);
        play.host.Advance(2);
        Assert.True(Vector3.Distance(chick.transform.position, play.hen.transform.position) < 1.2f);
    }
}
