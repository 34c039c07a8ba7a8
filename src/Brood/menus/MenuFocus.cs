using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// Keeps the keyboard and pad on the menu in front: of the active focuses the one with the highest
/// <see cref="priority"/> owns the selection, and a selection outside it (or none) goes to its
/// <see cref="first"/> widget. So a pop-up holds the keys until it closes, and the screen beneath gets them back.
/// </summary>
public sealed class MenuFocus : Script
{
    public Selectable? first;
    public int priority;

    static readonly List<MenuFocus> active = new();
    static int checkedFrame = -1;

    protected override void OnEnable() => active.Add(this);

    protected override void OnDisable() => active.Remove(this);

    protected override void LateUpdate()
    {
        if (checkedFrame == Time.frameCount) return;
        checkedFrame = Time.frameCount;
        MenuFocus? top = null;
        for (int i = 0; i < active.Count; i++)
            if (active[i].first.Alive() && active[i].first!.isActiveAndEnabled && (top == null || active[i].priority > top.priority)) top = active[i];
        if (top == null) return;
        EventSystem events = EventSystem.current;
        if (events.keyboardCaptured) return;
        GameObject? selected = events.currentSelectedGameObject;
        bool inside = selected != null && selected.activeInHierarchy && selected.transform.IsChildOf(top.transform)
                      && selected.GetComponent<Selectable>() is { } s && s.IsInteractable();
        if (!inside) events.SetSelectedGameObject(top.first!.gameObject);
    }
}
