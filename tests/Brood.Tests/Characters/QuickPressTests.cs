/*
 * Taps keys for less than a frame and checks that the game and the menus still react. The Tap
 * helper queues the key and runs one step, and the assertions follow after more steps. The
 * movement test repeats this at frame lengths from 1/144 s to 0.25 s, and the menu test goes from
 * the terms to Play.
 */
using Brood.Core;
using Brood.Menus;
using Brood.Storage;
using Brood.Tests.Menus;
using Nest.Core;
using Nest.Hosting;
using Nest.UI;

namespace Brood.Tests.Characters;

/// <summary>Keys pressed and released between two frames, as a quick tap does at a low frame rate, still count.</summary>
public sealed class QuickPressTests
{
    /// <summary>A flat field played at the given frame length.</summary>
    static PlayFixture Field(double frameSeconds)
    {
        var play = new PlayFixture(PlayFixture.Field(12, 12));
        // The length is set after the fixture has built the level, so it governs the steps from
        // here on.
        play.host.frameSeconds = frameSeconds;
        play.host.Advance(0.5);
        return play;
    }

    static void Tap(HeadlessHost host, KeyCode key)
    {
        host.input.Tap(key);
        host.Step();
    }

    [Theory]
    [InlineData(1.0 / 144)]
    [InlineData(0.02)]
    [InlineData(0.1)]
    [InlineData(0.25)]
    public void ATapOfAMoveKeyStepsTheHenAndATapOfSpaceMakesHerJump(double frameSeconds)
    {
        using PlayFixture play = Field(frameSeconds);
        float z = play.henPosition.Z;
        Tap(play.host, KeyCode.UpArrow);
        play.host.Advance(0.3);
        Assert.True(play.henPosition.Z > z + 0.04f, $"a tap moved her from z {z} to {play.henPosition.Z}");

        float ground = play.henPosition.Y;
        Tap(play.host, KeyCode.Space);
        float highest = ground;
        // The highest point is kept because at long frames she may be down again before the loop
        // ends. At 1/144 s the ten steps last just 0.07 s, and she must have risen 0.05 m by then.
        for (int i = 0; i < 10; i++)
        {
            play.host.Step();
            highest = MathF.Max(highest, play.henPosition.Y);
        }
        Assert.True(highest > ground + 0.05f, $"a tap of the jump key lifted her from {ground} to {highest} at most");
        play.host.Advance(1);
        Assert.InRange(play.henPosition.Y, ground - 0.05f, ground + 0.05f);
        Assert.True(play.player.jumpIsReleased);
    }

    [Fact]
    public void TapsOfEnterAcceptTheTermsAndPressPlay()
    {
        // The age gate's status is stored as 1 here, and the test sends no key for the gate: its
        // first Return is meant for the terms.
        using var f = new MenuFixture(() => PreferenceStore.Current.SetInt(AgeGate.ageGateStatusKey, 1));
        f.Load(SceneIndices.Intro);
        f.host.Advance(1.2);
        Tap(f.host, KeyCode.Return);
        f.host.Step();
        Assert.Equal(1, f.prefs.GetInt(Introduction.ConsentStatusKey));
        f.host.Advance(1.1);
        Assert.True(NestObject.FindObjectsOfType<Button>().Any(b => b.name == "Play Button"), "the Play button never showed");
        Tap(f.host, KeyCode.Return);
        f.host.Step();
        Assert.True(GameManager.Instance!.inTransition);
    }
}
