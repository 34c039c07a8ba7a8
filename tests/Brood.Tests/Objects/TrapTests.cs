/*
 * Tests the trap that hurts the hen: its strike, when it may strike again, and its armed and
 * disarmed look. Field builds a flat level through HazardPlay, and the hen either runs in with
 * held keys or is set down inside. A strike costs a point and throws her up, or kills her if she
 * has none, and the results are read from the level rules, the player's components, the sound and
 * the animator. A strike belongs to her coming in, not to her staying, so the tests make her leave
 * before expecting another.
 */
using System.Numerics;
using Brood.Characters;
using Brood.Core;
using Brood.Objects;
using Nest.Animation;
using Nest.Audio;
using Nest.Cameras;
using Nest.Core;
using Nest.Physics;
using Nest.UI;

namespace Brood.Tests.Objects;

public class TrapTests
{
    /// <summary>A trap at (3, 2) on a flat field, the hen two tiles to its left.</summary>
    static HazardPlay Field(string trap = "", string tuning = "{}")
        => new(HazardPlay.Flat(7, 5), [1, 2], $$"""{ "type": "trap", "id": "trap", "at": [3, 2]{{trap}} }""", tuning: tuning);

    static Trap TrapOf(HazardPlay play) => play.Find<Trap>();

    /// <summary>The hen runs right into the trap.</summary>
    static void RunIn(HazardPlay play) => play.Hold(KeyCode.RightArrow, 0.6);

    /// <summary>
    /// One point is the edge case: it is enough to survive and leaves 0. With 0 there is nothing to
    /// take and the same strike kills.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    [InlineData(0)]
    public void The_trap_takes_a_point_and_throws_the_hen_up_or_with_none_left_flings_her_away_to_die(int points)
    {
        using HazardPlay play = Field();
        // Points must be given before the run, as the strike looks at the count she has on coming
        // in.
        play.Points(points);
        RunIn(play);

        bool survives = points > 0;
        Assert.Equal(!survives, play.rules.isDead);
        Assert.Equal(survives ? points - 1 : 0, play.rules.levelData.cookies);
        // A fatal strike does not count as an error, so errorsCount stays 0 when she dies.
        Assert.Equal(survives ? 1 : 0, play.rules.errorsCount);
        // The error shows on the food bar's first slot.
        Text? mark = play.hud.errorsBar!.transform.GetChild(0).gameObject.GetComponentInChildren<Text>(true);
        Assert.Equal(survives, mark != null && mark.gameObject.activeInHierarchy && mark.enabled);
        Assert.True(TrapOf(play).GetComponent<AudioSource>()!.isPlaying); // it snaps
        Assert.Equal(1, Engine.GetSystem<CameraSystem>().liveImpulses); // and shakes the camera

        if (survives)
        {
            VisualThinking thinking = play.hen.GetComponent<VisualThinking>()!;
            Assert.True(thinking.isThinking);
            Assert.Equal("!#%", thinking.visualThought!.GetComponentInChildren<Text>(true)!.text);
            Assert.True(play.player.enabled);
            Assert.True(play.hen.transform.position.Y > 0.3f, "she is thrown up");
            return;
        }

        Assert.False(play.player.enabled);
        // Death hands her from the character controller to the rigid body: the controller goes
        // off, and the body stops being kinematic and takes gravity, which lets the physics fling
        // and turn her.
        Assert.False(play.hen.GetComponent<CharacterController>()!.enabled);
        Rigidbody body = play.hen.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        Assert.True(body.useGravity);
        Assert.Same(MusicManager.Instance!.chickenDeath, MusicManager.Instance.audioSource.clip);
        Vector3 struck = play.hen.transform.position;
        play.host.Advance(0.5);
        // Either sign will do, as she may have landed and stopped spinning within the half second
        // but still lie tilted.
        Assert.True(body.angularVelocity.Length() > 0.5f || Quat.Angle(play.hen.transform.rotation, Quaternion.Identity) > 20f,
            "she tumbles as she flies");
        // She is listed once, though she stays in the physics world after the strike.
        Assert.Equal([play.hen], play.rules.deadCharacters);
        Assert.True(Vector3.Distance(struck, play.hen.transform.position) > 0.05f, "she is flung away");
    }

    [Fact]
    public void The_trap_strikes_once_for_each_time_the_hen_comes_in()
    {
        // Without a jump in her she stays where the trap caught her.
        using HazardPlay play = Field(tuning: """{ "player": { "jumpStrength": 0 } }""");
        // Five points keep her alive through both strikes, so the second can be counted.
        play.Points(5);
        RunIn(play);
        Assert.Equal(1, play.rules.errorsCount);
        // The flag stays set while she is inside and is cleared when she leaves, which is what
        // holds back repeated strikes.
        Assert.True(TrapOf(play).hasTriggered);
        play.host.Advance(2);
        Assert.Equal(1, play.rules.errorsCount); // staying in does not strike again

        play.Hold(KeyCode.RightArrow, 0.5); // out on the far side
        Assert.False(TrapOf(play).hasTriggered);
        play.Hold(KeyCode.LeftArrow, 0.5); // and back in
        Assert.Equal(2, play.rules.errorsCount);
    }

    [Fact]
    public void A_hen_not_under_the_players_control_is_left_alone_until_she_comes_in_again()
    {
        using HazardPlay play = Field();
        play.Points(3);
        // Without the player's control the hen comes in unharmed, and the entry does not set
        // hasTriggered either.
        play.player.enabled = false; // eating, say
        play.PutHen(new Vector3(3f, 0f, 2f));
        play.host.Advance(0.5);
        Assert.Equal(0, play.rules.errorsCount);
        Assert.False(TrapOf(play).hasTriggered);

        // Getting control back inside the trap is not an entry, so nothing happens until she has
        // gone out and returned.
        play.player.enabled = true;
        play.host.Advance(0.5);
        Assert.Equal(0, play.rules.errorsCount); // she was already in

        play.PutHen(new Vector3(5f, 0f, 2f));
        // The physics must see her outside before she is put back; two moves without a step
        // between them would look like no move at all.
        play.host.Step(2);
        play.PutHen(new Vector3(3f, 0f, 2f));
        play.host.Step(2);
        Assert.Equal(1, play.rules.errorsCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Arming_or_disarming_only_changes_the_look_and_a_call_for_the_state_it_is_in_does_nothing(bool armed)
    {
        using HazardPlay play = Field(armed ? "" : """, "active": false""");
        Trap trap = TrapOf(play);
        Animator jaws = trap.GetComponent<Animator>()!;
        AudioSource snap = trap.GetComponent<AudioSource>()!;
        Transform jaw = trap.transform.Find("JawL")!;
        // Gives the jaws time to reach the pose of their starting state before the angle is read.
        play.host.Advance(0.5);
        Assert.Equal(armed, jaws.GetBool("isActive"));
        // DeltaAngle brings the angle into the half turn either side of 0, so a jaw at 270 reads
        // as -90 and, without its sign, as 90. Armed is 0 and disarmed is 90.
        float shutAngle = MathF.Abs(Mathf.DeltaAngle(0f, jaw.localEulerAngles.Z));
        Assert.Equal(armed ? 0f : 90f, shutAngle, 1f);

        // Asking for the state it already has must stay silent; the snap sound shows whether a
        // change was carried out.
        trap.SetActive(armed);
        play.host.Step();
        Assert.False(snap.isPlaying);

        trap.SetActive(!armed);
        play.host.Step();
        Assert.True(snap.isPlaying);
        Assert.Equal(!armed, jaws.GetBool("isActive"));
        play.host.Advance(1);
        Assert.Equal(armed ? 90f : 0f, MathF.Abs(Mathf.DeltaAngle(0f, jaw.localEulerAngles.Z)), 1f);

        // Armed or not, it hurts.
        play.Points(2);
        // Both cases have switched state by now, so the two together cover a strike by a disarmed
        // and by an armed trap. The two points let her survive, which is what makes the error
        // count.
        RunIn(play);
        Assert.Equal(1, play.rules.errorsCount);
    }
}
