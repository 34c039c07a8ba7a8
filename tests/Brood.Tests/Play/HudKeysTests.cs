using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Play;

/// <summary>The revive offer and the finish panel with keys and a pad: Enter or A is the main action, Esc or B the
/// way back, and a choice moved with the keys is the one pressed.</summary>
public class HudKeysTests
{
    public enum Key { Enter, Space, PadA, Esc, PadB, E, TwoLeftsThenEnter, LeftAtOnceThenEnter }

    static void Press(HeadlessHost host, Key key)
    {
        switch (key)
        {
            case Key.PadA: Push(host, GamepadButton.South); break;
            case Key.PadB: Push(host, GamepadButton.East); break;
            case Key.Space: host.Press(KeyCode.Space); break;
            case Key.Esc: host.Press(KeyCode.Escape); break;
            case Key.E: host.Press(KeyCode.E); break;
            case Key.TwoLeftsThenEnter:
                host.Advance(0.3); // the panel has come up
                host.Press(KeyCode.LeftArrow);
                host.Press(KeyCode.LeftArrow);
                host.Press(KeyCode.Return);
                break;
            case Key.LeftAtOnceThenEnter:
                host.Press(KeyCode.LeftArrow);
                host.Advance(0.3);
                host.Press(KeyCode.Return);
                break;
            default: host.Press(KeyCode.Return); break;
        }
    }

    static void Push(HeadlessHost host, GamepadButton b)
    {
        host.input.HoldButton(b);
        host.Step();
        host.input.HoldButton(b, false);
        host.Step();
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Space, true)]
    [InlineData(Key.PadA, true)]
    [InlineData(Key.Esc, false)] // declining starts the level again
    [InlineData(Key.PadB, false)]
    public void The_revive_offer_takes_Enter_or_A_and_Esc_or_B_declines_it(Key key, bool revived)
    {
        using LevelFixture f = new LevelFixture(adFree: true, videos: false).Start();
        var hen = new GameObject("Hen") { tag = "Player" };
        f.rules.CharacterDied(hen);
        f.host.Step(2);
        Assert.True(f.hud.oneMoreChancePanel!.activeInHierarchy);
        // The dead hen's controls go: Space and A may not jump, Esc may not pause.
        Assert.False(f.hud.playerControls!.activeSelf);

        Press(f.host, key);
        f.SettleRestart();
        Assert.Equal((revived, revived ? 1 : 2), (f.rules.hasRevived, f.loads));
        if (revived) Assert.True(f.hud.playerControls.activeSelf);
    }

    public enum Way { Next, Map, Replay }

    [Theory]
    [InlineData(6, Key.Enter, Way.Next)]
    [InlineData(6, Key.PadA, Way.Next)]
    [InlineData(6, Key.Esc, Way.Map)]
    [InlineData(6, Key.PadB, Way.Map)]
    [InlineData(6, Key.E, Way.Replay)]
    [InlineData(6, Key.TwoLeftsThenEnter, Way.Replay)] // the choice moved from Next past the map to Replay
    [InlineData(6, Key.LeftAtOnceThenEnter, Way.Next)] // a key still busy with the play as the panel comes up moves nothing
    [InlineData(2, Key.Enter, Way.Map)]           // the next level is not open: Enter goes to the map
    public void The_finish_panel_plays_on_with_Enter_or_A_and_goes_back_to_the_map_with_Esc_or_B(int eaten, Key key, Way expected)
    {
        using LevelFixture f = new LevelFixture(videos: false).Start();
        for (int i = 0; i < eaten; i++) f.rules.AddPoint();
        f.game.EndLevel();
        f.host.Step(2);
        Assert.True(f.hud.finishPanel!.activeInHierarchy);

        Press(f.host, key);
        Way went = f.game.currentLevel == null ? Way.Map : f.game.currentLevel.index == 1 ? Way.Next : Way.Replay;
        Assert.True(f.game.inTransition, "no key did anything");
        Assert.Equal(expected, went);
    }
}
