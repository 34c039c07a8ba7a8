using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// A label that says what to do with the device in the player's hands ("Click", "Press Enter", "Press A"): the
/// interface text <see cref="key"/> for the mouse, key + "Keys" for the keyboard and key + "Pad" for a pad, in the
/// game's language, with the keys and buttons the player bound (<see cref="ControlNames.Fill"/>). It changes as soon
/// as the player picks up another device or changes a binding. <see cref="MenuTexts.Prompt"/> makes one.
/// </summary>
public sealed class DevicePrompt : Script
{
    public string key = "";

    Text? label;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void OnEnable()
    {
        InputDevices.changed += Show;
        InputBindings.changed += ShowCurrent;
        Show(InputDevices.current);
    }

    protected override void OnDisable()
    {
        InputDevices.changed -= Show;
        InputBindings.changed -= ShowCurrent;
    }

    void ShowCurrent() => Show(InputDevices.current);

    /// <summary>Puts the prompt for <paramref name="device"/> on the label.</summary>
    public void Show(InputDeviceKind device)
    {
        label ??= GetComponent<Text>();
        if (label == null || key.Length == 0) return;
        label.text = ControlNames.Fill(MenuTexts.Get(MenuTexts.PromptKey(key, device)), device);
    }
}
