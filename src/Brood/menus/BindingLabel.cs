using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// A small label on an on-screen button naming the key (or, with a pad in hand, the pad's button) that does the
/// same: what the player bound, relabelled as soon as a binding or the device changes. With the mouse it names the
/// key, so the buttons also teach the keyboard.
/// </summary>
public sealed class BindingLabel : Script
{
    public InputAction action;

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

    public void Show(InputDeviceKind device)
    {
        label ??= GetComponent<Text>();
        if (label != null) label.text = ControlNames.For(action, device);
    }
}
