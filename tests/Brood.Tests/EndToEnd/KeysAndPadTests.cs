using Brood.Core;
using Brood.Data;
using Brood.Menus;
using Brood.Play;
using Brood.Scenes;
using Brood.Tests.Kit;
using Brood.Tests.Scenes;
using Nest.Core;
using Nest.UI;

namespace Brood.Tests.EndToEnd;

/// <summary>
/// A new player who never touches the mouse: from the introduction through the terms, the age gate, the home
/// screen and the world map into the first level, to its finish and on into the next level, once with the
/// keyboard alone and once with a pad alone. The prompts name the device in hand all the way.
/// </summary>
public class KeysAndPadTests
{
    /// <summary>The player's hands on the keyboard or on a pad.</summary>
    sealed class Hands(Player p, bool pad)
    {
        public void Confirm()
        {
            if (pad) p.Push(GamepadButton.South);
            else p.Press(KeyCode.Return);
        }

        public void Down()
        {
            if (pad) p.Push(GamepadButton.DpadDown);
            else p.Press(KeyCode.DownArrow);
        }

        /// <summary>Fills the chosen number field: typed on the keyboard, turned digit by digit on a pad.</summary>
        public void Answer(int n)
        {
            if (!pad)
            {
                p.Type(n.ToString());
                p.Press(KeyCode.Return);
                return;
            }
            Confirm(); // opens the field on a 0
            string digits = n.ToString();
            for (int d = 0; d < digits.Length; d++)
            {
                if (d > 0) p.Push(GamepadButton.DpadRight);
                for (int i = 0; i < digits[d] - '0'; i++) p.Push(GamepadButton.DpadUp);
            }
            Confirm();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_plays_from_the_introduction_into_the_second_level_without_the_mouse(bool pad)
    {
        using var player = new Player();
        var hands = new Hands(player, pad);
        InputDeviceKind device = pad ? InputDeviceKind.Gamepad : InputDeviceKind.Keyboard;
        var used = new List<InputDeviceKind>();
        InputDevices.changed += used.Add;
        string Selected() => EventSystem.current.currentSelectedGameObject?.name ?? "nothing";

        // The terms: Accept has the keys.
        player.WaitFor("the consent pop-up", () => Player.Shows("Accept Button"));
        player.host.Advance(1.1);
        Assert.Equal("Accept Button", Selected());
        hands.Confirm();
        Assert.True(Introduction.hasConsent);

        // The age gate: the answer, then the box.
        player.WaitFor("the age gate's answer field", () => Selected() == "Answer");
        player.host.Advance(0.5); // the question is read
        Text placeholder = NestObject.FindObjectsOfType<Text>().First(t => t.name == "Placeholder" && t.transform.parent!.name == "Answer");
        Assert.Equal(pad ? "Press A" : "Type your answer", placeholder.text);
        hands.Answer(IntroScene.AgeAnswer);
        Assert.True(NestObject.FindObjectOfType<AgeGate>()!.correctAnswer);
        hands.Down();
        Assert.Equal("Consent Toggle", Selected());
        hands.Confirm();
        Assert.Equal(AgeGateStatus.Passed, AgeGate.status);

        player.WaitFor("the play button to have the keys", () => Selected() == "Play Button" && !Player.Shows("Age Gate"));
        hands.Confirm();
        player.WaitForScene(SceneIndices.Home);

        // Home: the pointer says how to go in with what is in hand; the same press goes in and puts it away.
        TutorialPointer portalPointer = Player.Find<TutorialPointer>();
        player.WaitFor("the tutorial pointer", () => portalPointer.isShowing, 2);
        Assert.Equal(pad ? "Press A to go in!" : "Press Enter to go in!", portalPointer.hint!.text);
        Assert.Equal("World Selector", Selected());
        hands.Confirm();
        int world = player.data.GetWorld(0, false).buildIndex;
        player.WaitForScene(world);

        // The world map: the hen before the first level, whose entrance the press walks her into.
        TutorialPointer archPointer = Player.Find<TutorialPointer>();
        player.WaitFor("the tutorial pointer", () => archPointer.isShowing, 2);
        Assert.Equal(pad ? "Walk with the stick, A goes in!" : "Walk with the arrows, Enter goes in!", archPointer.hint!.text);
        Assert.Equal(0, Player.Find<WorldMapScreen>().chosenEntrance!.levelIndex);
        hands.Confirm();
        Level first = player.data.GetLevel(0, 0, false)!;
        player.WaitForScene(first.buildIndex, 20);

        // The level: the on-screen controls make way for the keys or the pad, which play it to the exit.
        LevelHud hud = Player.Find<LevelHud>();
        Assert.Equal(0f, hud.playerControls!.GetComponentInChildren<Joystick>()!.GetComponent<CanvasGroup>()!.alpha);
        FirstWorldTests.RouteOf(0).Play(player.host, pad);
        player.WaitFor("the finish panel", () => hud.finishPanel!.activeInHierarchy);
        Assert.True(first.isCompleted);

        // The finish: Next has the keys; the press plays the next level.
        player.host.WaitUntil(() => Selected() == "Next Button", 5, () => $"Next never had the keys, but {Selected()}");
        hands.Confirm();
        Level second = player.data.GetLevel(0, 1, false)!;
        player.WaitForScene(second.buildIndex, 20);
        Assert.Equal(1, Player.game.currentLevel!.index);

        // Not once was the mouse the device in use.
        Assert.Equal([device], used.Distinct());
    }
}
