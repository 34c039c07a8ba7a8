/*
 * Checks what the hen does besides free movement: thinking, forced walks, sounds, eating and
 * freeing a caged chick. The tests call her components directly or set up the level so that she
 * meets an object, then step the host and read the result. Several check a moment before and a
 * moment after an expected change, so the lengths passed to Advance belong to the durations under
 * test.
 */
using System.Numerics;
using Brood.Characters;
using Brood.Objects;
using Brood.Play;
using Brood.Tests.Kit;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.UI;

namespace Brood.Tests.Characters;

public sealed class HenActionsTests
{
    [Fact]
    public void ASecondThoughtWhileOneIsOpenIsRefusedAndItsCallbackNeverRuns()
    {
        using var play = new PlayFixture(PlayFixture.Field(10, 10));
        VisualThinking thinking = play.hen.GetComponent<VisualThinking>()!;
        int first = 0, second = 0;
        thinking.Think("!", () => first++);
        GameObject bubble = thinking.visualThought!;
        Assert.Equal("!", bubble.GetComponentInChildren<Text>(true)!.text);

        // The refusal leaves one warning in the log, and the open bubble stays the same object
        // with its first text.
        thinking.Think("!?", () => second++);
        Assert.Equal(1, play.host.log.Count(LogLevel.Warning, "VisualThinker is already thinking something. Wait for it to end before having a new thought."));
        Assert.Same(bubble, thinking.visualThought);
        Assert.Equal("!", bubble.GetComponentInChildren<Text>(true)!.text);

        // A thought ends in two stages: by 1.1 s its callback has run and isThinking is false, but
        // the bubble lives on and is gone only by 2.2 s.
        play.host.Advance(1.1);
        Assert.Equal(1, first);
        Assert.Equal(0, second);
        Assert.False(thinking.isThinking);
        Assert.True(bubble.Alive());
        play.host.Advance(1.1);
        Assert.False(bubble.Alive());
    }

    [Fact]
    public void AForcedWalkArrivesAndCanTurnTheHenRound()
    {
        using var play = new PlayFixture(PlayFixture.Field(10, 10));
        play.host.Advance(0.3);
        // The forced walk has to work while her controller is switched off, so the keys play no
        // part in it.
        play.player.enabled = false;
        Vector3 target = play.henPosition + new Vector3(0f, 0f, 2f);
        play.hen.GetComponent<HenActions>()!.ForceWalkTo(target, turnOnceArrived: true);
        play.host.Advance(2.5);
        Vector3 gap = play.henPosition - target;
        // Height has its own, wider tolerance: she must be within 0.03 m of the target across the
        // ground, but may stand up to 0.1 m above or below it.
        Assert.True(new Vector2(gap.X, gap.Z).Length() < 0.03f && MathF.Abs(gap.Y) < 0.1f, $"{play.henPosition} vs {target}");
        // She walked towards +Z, so turning round leaves her facing -Z; a dot product under -0.99
        // allows about 8 degrees of error.
        Assert.True(Vector3.Dot(play.hen.transform.forward, Vector3.UnitZ) < -0.99f, "she should face back the way she came");
        Assert.False(play.hen.GetComponent<Animator>()!.GetBool("Walk"));
    }

    [Fact]
    public void TheVoiceRestartsAForcedSoundAndLeavesARunningOneAlone()
    {
        using var play = new PlayFixture(PlayFixture.Field(10, 10));
        ChickenSounds voice = play.hen.GetComponent<ChickenSounds>()!;
        voice.Play(ChickenSound.Jump);
        play.host.Step(3);
        AudioSource jump = voice.audioSources[(int)ChickenSound.Jump]!;
        float into = jump.time;
        Assert.True(into > 0f);
        // The forced call must set the clip back, so its time drops below the one read after three
        // steps.
        voice.Play(ChickenSound.Jump, true);
        Assert.True(jump.time < into);

        voice.Play(ChickenSound.Run);
        play.host.Step(3);
        AudioSource run = voice.audioSources[(int)ChickenSound.Run]!;
        float running = run.time;
        // No step runs between the two readings, so the times must be exactly equal; any
        // difference would mean that the call touched the running clip.
        voice.Play(ChickenSound.Run);
        Assert.Equal(running, run.time);
        Assert.True(run.loop);
        Assert.Equal(1f, run.spatialBlend);
    }

    [Fact]
    public void EatingTakesControlAwayForItsTime()
    {
        using var play = new PlayFixture(PlayFixture.Field(10, 10));
        play.host.Advance(0.2);
        HenActions actions = play.hen.GetComponent<HenActions>()!;
        actions.Eat(1.5f);
        Assert.False(play.player.enabled);
        Assert.True(play.hen.GetComponent<Animator>()!.GetBool("Eat"));
        // The two readings, at 1.4 s and 1.6 s, bracket the 1.5 s that eating was asked to last.
        play.host.Advance(1.4);
        Assert.False(play.player.enabled);
        play.host.Advance(0.2);
        Assert.True(play.player.enabled);
        Assert.False(play.hen.GetComponent<Animator>()!.GetBool("Eat"));
    }

    [Fact]
    public void ACookieCaughtInTheAirIsEatenWithoutStoppingHer()
    {
        // A cookie right above her, reached by a held jump.
        using var play = new PlayFixture(PlayFixture.Field(10, 10, """{ "type": "food", "at": [2, 2], "y": 0.8 }"""));
        play.host.Advance(0.3);
        LevelRules rules = NestObject.FindObjectOfType<LevelRules>()!;
        float ground = play.henPosition.Y;
        play.host.input.Hold(KeyCode.Space);
        float previous = ground;
        bool rising = true;
        for (int i = 0; i < 90; i++)
        {
            play.host.Step();
            if (i == 20) play.host.input.Release(KeyCode.Space);
            float y = play.henPosition.Y;
            Assert.True(play.player.enabled, $"she stopped to eat at {play.henPosition}");
            // Up, then down, never held still in the air.
            if (y < previous) rising = false;
            if (!rising && y > ground + 0.05f) Assert.True(y < previous, $"she hovered at {y}");
            previous = y;
        }
        Assert.Equal(1, rules.levelData.cookies);
        Assert.InRange(play.henPosition.Y, ground - 0.02f, ground + 0.02f);
    }

    [Fact]
    public void AFreedChickLeavesItsCageThroughTheDoor()
    {
        // The cage's door faces away from the start (+Z); the hen comes to it from behind.
        using var play = new PlayFixture(PlayFixture.Field(12, 12, """
            { "type": "cage", "id": "cage", "at": [6, 6], "prisoner": "caged", "facing": 0 },
            { "type": "chick", "id": "caged", "at": [6, 6] }
            """));
        play.host.Advance(0.3);
        NestObject.FindObjectOfType<LevelRules>()!.AddKey();
        Transform cage = NestObject.FindObjectOfType<Cage>()!.transform;
        GameObject chick = play.chicks.Single();
        play.hen.transform.position = new Vector3(6f, 0f, 5.1f);

        Vector3? firstOutside = null;
        // The condition also records, in the cage's own space, the first point more than 0.47 from
        // its centre along x or z. Being near the hen is not enough to stop the wait: she starts
        // 0.9 m from the cage's centre, so a chick still inside could already be within 1.5 m of
        // her.
        play.host.WaitUntil(() =>
        {
            Vector3 local = cage.InverseTransformPoint(chick.transform.position);
            bool outside = MathF.Abs(local.X) > 0.47f || MathF.Abs(local.Z) > 0.47f;
            if (outside && firstOutside == null) firstOutside = local;
            return chick.GetComponent<ChickFollower>()!.IsActiveAndNearDestination(1.5f) && firstOutside != null;
        }, 12, () => $"the chick never came to the hen; it is at {chick.transform.position}");
        Vector3 exit = firstOutside!.Value;
        // The point is outside, so an x under 0.47 means that z is past 0.47 one way or the other,
        // and a positive z means the door side. Leaving by the back would give a z below -0.47 and
        // fail.
        Assert.True(exit.Z > 0.4f && MathF.Abs(exit.X) < 0.47f, $"the chick left the cage at {exit} (in the cage's space), not through its door");
    }
}
