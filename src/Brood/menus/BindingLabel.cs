using Nest.Core;

namespace Brood.Menus;

/// <summary>
/// A small label on an on-screen button naming the key (or, with a pad in hand, the pad's button) that does the
/// same: what the player bound, relabelled as soon as a binding or the device changes. With the mouse it names the
/// key, so the buttons also teach the keyboard.
/// </summary>
public sealed class BindingLabel : DeviceLabel
{
    public InputAction action;

    protected override string TextFor(InputDeviceKind device) => ControlNames.For(action, device);
}
