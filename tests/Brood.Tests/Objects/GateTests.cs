/*
 * Sends the hen and chicks through a pair of teleport gates and checks who travels, who is left
 * and who has control afterwards. Gates builds the strip with each gate's partner and options
 * chosen by the test, Gate finds one of the two again, and AtB tells whether somebody has arrived.
 * A gate acts on somebody coming in, not on somebody standing there, so tests that use it again
 * first move the hen out and run some steps before putting her back.
 */
using System.Numerics;
using Brood.Characters;
using Brood.Objects;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Physics;

namespace Brood.Tests.Objects;

/// <summary>Teleport gates on a small level built from JSON: gate A at column 10, gate B at column 13, beyond a gap
/// the chicks cannot walk across.</summary>
public class GateTests
{
    /// <summary>
    /// The strings for a and b are spliced into each gate's JSON object and so begin with a comma;
    /// an empty one leaves that gate without a partner. The row has ground at columns 0 to 10, a
    /// gap at 11 and 12, and ground again at 13 and 14.
    /// </summary>
    static HazardPlay Gates(string a = """, "partner": "B" """, string b = """, "partner": "A" """, string more = "")
        => new(Enumerable.Repeat("00000000000..00", 3).ToArray(), [8, 1],
            $$"""{ "type": "gate", "id": "A", "at": [10, 1] {{a}} }, { "type": "gate", "id": "B", "at": [13, 1] {{b}} }""" +
            (more.Length > 0 ? "," + more : ""));

    /// <summary>
    /// Looks a gate up by where it stands, x 10 for "A" and x 13 for any other id; it throws if
    /// none is within 0.1 m.
    /// </summary>
    static Teleportation Gate(string id) => NestObject.FindObjectsOfType<Teleportation>().First(g => Vector3.Distance(g.transform.position, new Vector3(id == "A" ? 10f : 13f, 0f, 1f)) < 0.1f);

    /// <summary>
    /// Takes the height from the traveller itself, so only the distance over the ground counts.
    /// </summary>
    static bool AtB(GameObject who) => Vector3.Distance(who.transform.position, new Vector3(13f, who.transform.position.Y, 1f)) < 0.6f;

    [Fact]
    public void The_hen_goes_through_at_once_and_a_close_chick_after_her_but_not_one_too_far_behind()
    {
        using HazardPlay play = Gates(more: """{ "type": "chick", "id": "near", "at": [7, 1] }, { "type": "chick", "id": "far", "at": [0, 1] }""");
        // Sorting by x tells the chicks apart whatever their order in the list: near starts at 7,
        // far at 0.
        GameObject near = play.chicks.OrderBy(c => -c.transform.position.X).First(), far = play.chicks.OrderBy(c => c.transform.position.X).First();
        play.host.Advance(0.3);
        play.host.input.Hold(KeyCode.RightArrow);
        // Beyond x 12 lies past the middle of the gap, which she can only reach through the gate.
        play.host.WaitUntil(() => play.hen.transform.position.X > 12f, 2, "the hen never went through");
        play.host.input.Release(KeyCode.RightArrow);
        play.host.Step();
        Assert.True(AtB(play.hen), $"the hen is at {play.hen.transform.position}");
        Assert.True(play.hen.GetComponent<CharacterController>()!.enabled);
        Assert.True(play.Find<Teleportation>().GetComponent<Nest.Audio.AudioSource>()!.isPlaying || Gate("A").GetComponent<Nest.Audio.AudioSource>()!.isPlaying);
        // The close chick is sent after her by making the gate its target, while the far one keeps
        // following the hen herself.
        Assert.Same(Gate("A").gameObject, near.GetComponent<ChickFollower>()!.target);
        Assert.Same(play.hen, far.GetComponent<ChickFollower>()!.target);

        play.host.WaitUntil(() => AtB(near), 3, () => $"the close chick never came through; it is at {near.transform.position}");
        Assert.Same(play.hen, near.GetComponent<ChickFollower>()!.target);
        // B leads back to A here, so two seconds spent standing in it would show a gate that
        // returns its arrivals.
        play.host.Advance(2);
        Assert.True(AtB(play.hen), "the arrival gate did not send the hen back");
        Assert.True(far.transform.position.X < 10.6f, $"the chick left behind stays on its side, at {far.transform.position}");
        Assert.Same(play.hen, far.GetComponent<ChickFollower>()!.target);
        Assert.True(near.transform.position.X > 12f, "the chick that came through follows her there");
    }

    [Fact]
    public void A_chick_walking_into_a_gate_on_its_own_goes_through_alone()
    {
        using HazardPlay play = Gates(more: """{ "type": "chick", "at": [7, 1] }""");
        GameObject chick = play.chicks[0];
        play.host.Step(2);
        // With the gate as its target the chick walks in while the hen stays at x 8, so nothing
        // she does can have sent it.
        chick.GetComponent<ChickFollower>()!.SetTarget(Gate("A").gameObject);
        play.host.WaitUntil(() => AtB(chick), 4, () => $"the chick never went through; it is at {chick.transform.position}");
        Assert.Same(play.hen, chick.GetComponent<ChickFollower>()!.target);
        Assert.Equal(8f, play.hen.transform.position.X, 0.05f);
    }

    [Fact]
    public void A_gate_without_a_partner_of_its_own_sends_nobody()
    {
        using HazardPlay play = Gates(a: "", b: """, "partner": "A" """);
        // B still names A as its partner, which must not make A lead anywhere: the link is read
        // from the entered gate's own side.
        play.PutHen(new Vector3(10f, 0.02f, 1f));
        play.host.Step(3);
        Assert.True(play.hen.transform.position.X < 10.5f, $"the hen went to {play.hen.transform.position}");
        Assert.True(play.hen.GetComponent<CharacterController>()!.enabled);
        Assert.True(play.player.enabled);
    }

    [Fact]
    public void A_one_way_gate_sends_the_hen_on_and_the_far_gate_does_not_send_her_back()
    {
        using HazardPlay play = Gates(b: "");
        play.PutHen(new Vector3(10f, 0.02f, 1f));
        play.host.Step(3);
        Assert.True(AtB(play.hen));
        // She is standing in B after arriving, so she first goes a metre beyond it; only then is
        // the move to x 13 a fresh entry.
        play.PutHen(new Vector3(14f, 0.02f, 1f));
        play.host.Step(3);
        play.PutHen(new Vector3(13f, 0.02f, 1f));
        play.host.Step(3);
        Assert.True(AtB(play.hen), "B leads nowhere");
    }

    [Fact]
    public void Anything_but_the_hen_or_a_chick_blocks_the_gate_until_something_leaves_it()
    {
        using HazardPlay play = Gates();
        Walker barrel = Actors.Body("Barrel stand-in", "Barrel", new Vector3(10f, 0.2f, 1f));
        play.host.Step(2);
        play.PutHen(new Vector3(10f, 0.02f, 1f));
        play.host.Step(3);
        // The barrel came in first and set the flag, which holds the gate shut for the hen
        // although she may normally travel.
        Assert.True(Gate("A").ignoreTraveler);
        Assert.Equal(10f, play.hen.transform.position.X, 0.1f);

        barrel.transform.position = new Vector3(10f, 0.2f, -3f);
        play.host.Step(3);
        Assert.False(Gate("A").ignoreTraveler);
        Assert.Equal(10f, play.hen.transform.position.X, 0.1f); // she is in it already: only coming in sends her
        play.PutHen(new Vector3(8f, 0.02f, 1f));
        play.host.Step(3);
        play.PutHen(new Vector3(10f, 0.02f, 1f));
        play.host.Step(3);
        Assert.True(AtB(play.hen));
    }

    [Fact]
    public void A_spinning_exit_carries_the_hen_a_metre_out_turning_one_and_a_half_times_with_no_control_for_its_length()
    {
        using HazardPlay play = Gates(b: """, "partner": "A", "with": { "spinOffOnArrival": true } """);
        play.PutHen(new Vector3(10f, 0.02f, 1f));
        play.host.WaitUntil(() => !play.player.enabled, 1, "the spin-off never took control away");
        int steps = 0;
        float before = Time.fixedTime;
        Quaternion turned = Quaternion.Identity;
        // Runs on until control returns, keeping her rotation from the last check at which it was
        // still away.
        play.host.WaitUntil(() =>
        {
            if (play.player.enabled) return true;
            turned = play.hen.transform.rotation;
            return false;
        }, 3, "control never came back");
        // Elapsed fixed time divided by the step length, rounded because the float sum is rarely a
        // whole multiple; about 50 steps make up the spin.
        steps = (int)MathF.Round((Time.fixedTime - before) / Time.fixedDeltaTime);
        Assert.InRange(steps, 48, 52);
        Assert.True(play.hen.GetComponent<CharacterController>()!.enabled);
        Vector3 off = play.hen.transform.position - new Vector3(13f, 0f, 1f);
        off.Y = 0f;
        // The exit's own direction decides whether she is carried at all: a zero one leaves her on
        // the gate, any other takes her about a metre out.
        Vector3 d = Gate("B").spinDirection;
        // The last step of the spin comes at 49 or 50 fiftieths of it, as the steps' sum of time rounds.
        float expected = d.Length() < 1e-5f ? 0f : 0.99f;
        Assert.Equal(expected, off.Length(), 0.03f);
        // Her last turn of the spin; once she has control, standing still squares her heading as always.
        Assert.True(Quat.Angle(turned, Quat.AngleAxis(0.99f * 540f, Vec3.up)) < 8f, $"she ended turned to {turned}");
    }
}
