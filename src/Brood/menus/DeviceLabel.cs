using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// A label whose text depends on the device in the player's hands and the keys and buttons they bound: shown again
/// as soon as the player picks up another device or changes a binding.
/// </summary>
public abstract class DeviceLabel : Script
{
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

    /// <summary>Puts the text for <paramref name="device"/> on the label.</summary>
    public void Show(InputDeviceKind device)
    {
        label ??= GetComponent<Text>();
        if (label != null && TextFor(device) is { } text) label.text = text;
    }

    /// <summary>The label's text with <paramref name="device"/> in hand; null leaves it as it is.</summary>
    protected abstract string? TextFor(InputDeviceKind device);
}
