using Nest.Core;

namespace Brood.Menus;

/// <summary>A button of the controls page: pressing it waits for the new key, or pad button, of its action.</summary>
public sealed class RebindButton : Script
{
    public Settings? settings;
    public InputAction action;
    /// <summary>True for the pad's column, false for the keyboard's.</summary>
    public bool pad;

    public void Begin() => settings?.BeginRebind(action, pad);
}
