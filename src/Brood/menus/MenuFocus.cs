using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// Keeps the keyboard and pad on the menu in front: of the active focuses the one with the highest
/// <see cref="priority"/> owns the selection, the keys move only among its widgets, and a selection outside it (or
/// none) goes to its <see cref="first"/> widget, the screen's main action, which Enter or the pad's A then presses.
/// While that widget is not there (a close button still counting down) nothing is chosen, and the screen beneath
/// still does not get the keys. So a pop-up holds the keys until it closes, and the screen beneath gets them back.
/// </summary>
public sealed class MenuFocus : Script
{
    public Selectable? first;
    public int priority;

    static readonly List<MenuFocus> active = new();
    static int checkedFrame = -1;

    static MenuFocus()
    {
        // A fresh engine has no focuses: none of the last one's may hold the keys.
        Engine.resetting += () =>
        {
            active.Clear();
            checkedFrame = -1;
        };
    }

    /// <summary>The focus in front now, if any.</summary>
    public static MenuFocus? top
    {
        get
        {
            MenuFocus? found = null;
            for (int i = 0; i < active.Count; i++)
                if (active[i].Alive() && (found == null || active[i].priority > found.priority)) found = active[i];
            return found;
        }
    }

    protected override void OnEnable() => active.Add(this);

    protected override void OnDisable()
    {
        active.Remove(this);
        EventSystem events = EventSystem.current;
        if (events.navigationScope == transform) events.navigationScope = null;
    }

    protected override void LateUpdate()
    {
        if (checkedFrame == Time.frameCount) return;
        checkedFrame = Time.frameCount;
        MenuFocus? front = top;
        if (front == null) return;
        EventSystem events = EventSystem.current;
        events.navigationScope = front.transform;
        if (events.keyboardCaptured) return;
        GameObject? selected = events.currentSelectedGameObject;
        bool inside = selected != null && selected.activeInHierarchy && selected.transform.IsChildOf(front.transform)
                      && selected.GetComponent<Selectable>() is { } s && s.IsInteractable();
        if (inside) return;
        Selectable? main = front.first;
        bool ready = main.Alive() && main.isActiveAndEnabled && main.IsInteractable();
        events.SetSelectedGameObject(ready ? main!.gameObject : null);
    }
}
