using Nest.Core;

namespace Brood.Menus;

/// <summary>
/// A label that says what to do with the device in the player's hands ("Click", "Press Enter", "Press A"): the
/// interface text <see cref="key"/> for the mouse, key + "Keys" for the keyboard and key + "Pad" for a pad, in the
/// game's language, with the keys and buttons the player bound (<see cref="ControlNames.Fill"/>). It changes as soon
/// as the player picks up another device or changes a binding. <see cref="MenuTexts.Prompt"/> makes one.
/// </summary>
public sealed class DevicePrompt : DeviceLabel
{
    public string key = "";

    protected override string? TextFor(InputDeviceKind device)
        => key.Length == 0 ? null : ControlNames.Fill(MenuTexts.Get(MenuTexts.PromptKey(key, device)), device);
}
