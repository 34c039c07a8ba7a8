using Brood.Menus;
using Brood.Scenes;
using Brood.Storage;
using Nest.Core;
using Nest.UI;

namespace Brood.Tests.Menus;

/// <summary>
/// Rebinding from the settings' controls page: a free key is taken, a key in use is swapped, the keys the menus
/// keep are refused, reset puts the defaults back, and the choice outlives a restart and shows in the prompts and
/// on the on-screen buttons.
/// </summary>
public class ControlsTests
{
    static Settings OpenControls(MenuFixture f)
    {
        f.prefs.SetInt(TutorialPointer.KeyPrefix + HomeScene.HelperId, 1);
        f.Load(1);
        f.host.Advance(0.5);
        Settings settings = NestObject.FindObjectOfType<Settings>()!;
        settings.OpenAndClose();
        settings.ShowControls();
        f.host.Step();
        return settings;
    }

    static string Status(Settings s) => s.controlsStatus!.text;

    static string KeyLabel(Settings s, InputAction a) => s.keyButtons[(int)a]!.GetComponentInChildren<Text>()!.text;

    public static TheoryData<InputAction, KeyCode, KeyCode, InputAction?, KeyCode> KeyCases => new()
    {
        // action, key pressed, its key after, the action that had it, that action's key after
        { InputAction.Jump, KeyCode.K, KeyCode.K, null, KeyCode.None },
        { InputAction.Jump, KeyCode.E, KeyCode.E, InputAction.Call, KeyCode.Space },
        { InputAction.MoveUp, KeyCode.Q, KeyCode.Q, InputAction.TurnLeft, KeyCode.W },
        // Confirm is a menu action and Jump one of play: they may share a key.
        { InputAction.Confirm, KeyCode.Space, KeyCode.Space, null, KeyCode.None },
        // Refused: the menus' own keys, and the window's.
        { InputAction.Jump, KeyCode.Return, KeyCode.Space, InputAction.Confirm, KeyCode.E },
        { InputAction.Call, KeyCode.UpArrow, KeyCode.E, InputAction.MoveUp, KeyCode.E },
        { InputAction.Call, KeyCode.F11, KeyCode.E, null, KeyCode.None },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void A_pressed_key_is_taken_swapped_or_refused(InputAction action, KeyCode pressed, KeyCode after, InputAction? had, KeyCode hadAfter)
    {
        using var f = new MenuFixture();
        Settings settings = OpenControls(f);
        settings.BeginRebind(action, pad: false);
        f.host.Step();
        f.Press(pressed);

        Assert.Null(settings.capturing);
        Assert.Equal(after, InputBindings.Key(action));
        Assert.Equal(ControlNames.Key(after), KeyLabel(settings, action));
        if (had is { } other && after == pressed)
        {
            Assert.Equal(hadAfter, InputBindings.Key(other));
            Assert.Contains(ControlNames.Action(other), Status(settings));
        }
        if (after != pressed) Assert.Contains(ControlNames.Key(pressed), Status(settings));
        // The settings stayed open: neither Enter nor Esc reached the panel's buttons.
        Assert.True(settings.isOpen);
    }

    [Fact]
    public void Esc_gives_up_waiting_and_a_pad_swap_that_would_clash_is_refused()
    {
        using var f = new MenuFixture();
        Settings settings = OpenControls(f);
        settings.BeginRebind(InputAction.Call, pad: false);
        f.host.Step();
        f.Press(KeyCode.Escape);
        Assert.Equal(KeyCode.E, InputBindings.Key(InputAction.Call));
        Assert.True(settings.isOpen);
        Assert.Equal(MenuTexts.Get("cancelled"), Status(settings));

        // Jump taking B would hand Back the A button, which Confirm holds in the menus.
        Assert.Equal(RebindResult.Refused, InputBindings.BindButton(InputAction.Jump, GamepadButton.East, out _));
        Assert.Equal(GamepadButton.South, InputBindings.Button(InputAction.Jump));
        Assert.Equal(RebindResult.Swapped, InputBindings.BindButton(InputAction.Jump, GamepadButton.West, out InputAction? other));
        Assert.Equal(InputAction.Call, other);
        Assert.Equal(GamepadButton.South, InputBindings.Button(InputAction.Call));
    }

    [Fact]
    public void A_new_jump_key_is_saved_shown_everywhere_after_a_restart_and_reset_puts_space_back()
    {
        using var f = new MenuFixture();
        Settings settings = OpenControls(f);
        settings.BeginRebind(InputAction.Jump, pad: false);
        f.host.Step();
        f.Press(KeyCode.K);
        settings.BeginRebind(InputAction.Confirm, pad: false);
        f.host.Step();
        f.Press(KeyCode.J);

        f.Restart();
        Assert.Equal(KeyCode.Space, InputBindings.Key(InputAction.Jump));
        Settings.ApplyStored();
        Assert.Equal(KeyCode.K, InputBindings.Key(InputAction.Jump));

        // The level's jump button names the key, and jumping with it works.
        f.Load(4);
        f.host.Advance(1);
        BindingLabel jumpTag = NestObject.FindObjectsOfType<BindingLabel>().First(b => b.action == InputAction.Jump);
        Assert.Equal("K", jumpTag.GetComponent<Text>()!.text);
        f.host.input.Hold(KeyCode.K);
        f.host.Step();
        Assert.True(InputBindings.Held(InputAction.Jump));
        f.host.input.Release(KeyCode.K);

        // The world map's prompt, with the keyboard in hand, names the confirm key.
        f.Load(3);
        f.host.Advance(2);
        InputDevices.Use(InputDeviceKind.Keyboard);
        DevicePrompt prompt = NestObject.FindObjectsOfType<DevicePrompt>().First(p => p.key == "walkIn");
        Assert.Contains("J goes in", prompt.GetComponent<Text>()!.text);
        InputDevices.Use(InputDeviceKind.Gamepad);
        Assert.Contains("A goes in", prompt.GetComponent<Text>()!.text);

        settings = OpenControls(f);
        settings.ResetControls();
        f.Restart();
        Settings.ApplyStored();
        Assert.Equal(KeyCode.Space, InputBindings.Key(InputAction.Jump));
        Assert.Equal(KeyCode.Return, InputBindings.Key(InputAction.Confirm));
    }

    [Fact]
    public void Stored_controls_that_clash_or_cannot_be_read_leave_the_defaults()
    {
        using var f = new MenuFixture();
        f.prefs.SetString(PlayerSettings.KeyBindingPrefix + "Jump", "E");
        f.prefs.SetString(PlayerSettings.KeyBindingPrefix + "TurnLeft", "NoSuchKey");
        f.prefs.SetString(PlayerSettings.PadBindingPrefix + "Call", "North");
        f.prefs.SetFloat(PlayerSettings.TextScaleKey, 9f);
        Settings.ApplyStored();
        Assert.Equal(KeyCode.Space, InputBindings.Key(InputAction.Jump));
        Assert.Equal(KeyCode.E, InputBindings.Key(InputAction.Call));
        Assert.Equal(GamepadButton.North, InputBindings.Button(InputAction.Call));
        Assert.Equal(TextScale.Max, TextScale.factor);
        Assert.Equal(1, f.LogCount("The stored controls clash; the default controls are used."));
    }

    [Theory]
    [InlineData("Xbox Wireless Controller", PadLayout.Xbox, "A")]
    [InlineData("Sony Interactive Entertainment DualSense Wireless Controller", PadLayout.PlayStation, "Cross")]
    [InlineData("Nintendo Switch Pro Controller", PadLayout.Nintendo, "B")]
    [InlineData("", PadLayout.Xbox, "A")]
    public void Pad_prompts_name_the_buttons_of_the_pad_in_use(string name, PadLayout layout, string confirm)
    {
        Assert.Equal(layout, InputDevices.LayoutOf(name));
        Assert.Equal(confirm, ControlNames.Button(GamepadButton.South, layout));
    }
}
