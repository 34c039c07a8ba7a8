using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// Keeps the keyboard and pad on the menu in front: of the active focuses the one with the highest
/// <see cref="priority"/> owns the selection, the keys move only among its widgets, and a selection outside it (or
/// none) goes to its <see cref="first"/> widget, the screen's main action, which Enter or the pad's A then presses.
/// While that widget is not there (a close button still counting down) nothing is chosen, and the screen beneath
/// still does not get the keys. So a pop-up holds the keys until it closes, and the screen beneath gets them back.
/// A menu that has just come to the front takes its choice at once and ignores the moves for a moment
/// (<see cref="settleSeconds"/>): keys still busy with what came before (running the hen into the exit as the
/// finish panel comes up) must not move it off its main action.
/// </summary>
public sealed class MenuFocus : Script
{
    public Selectable? first;
    public int priority;
    /// <summary>Seconds after coming to the front during which the moves are ignored.</summary>
    public float settleSeconds = 0.25f;

    static readonly List<MenuFocus> active = new();
    static int checkedFrame = -1;
    static MenuFocus? front;
    static float settledAt;
    static bool holdingMoves;
    static readonly object movesHolder = new();

    static MenuFocus()
    {
        // A fresh engine has no focuses: none of the last one's may hold the keys.
        Engine.resetting += () =>
        {
            active.Clear();
            checkedFrame = -1;
            front = null;
            holdingMoves = false;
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

    protected override void OnEnable()
    {
        active.Add(this);
        Apply();
    }

    protected override void OnDisable()
    {
        active.Remove(this);
        EventSystem events = EventSystem.current;
        if (events.navigationScope == transform) events.navigationScope = null;
        if (front == this) Apply();
    }

    protected override void LateUpdate()
    {
        if (checkedFrame == Time.frameCount) return;
        checkedFrame = Time.frameCount;
        Apply();
    }

    static void Apply()
    {
        EventSystem events = EventSystem.current;
        MenuFocus? now = top;
        if (now != front)
        {
            front = now;
            settledAt = Time.unscaledTime + (now != null ? now.settleSeconds : 0f);
        }
        bool settling = now != null && Time.unscaledTime < settledAt;
        if (settling != holdingMoves)
        {
            holdingMoves = settling;
            if (settling) events.ClaimMoves(movesHolder);
            else events.ReleaseMoves(movesHolder);
        }
        if (now == null) return;
        events.navigationScope = now.transform;
        // Typing in a field, or choosing from an open drop-down list (which lies outside the menu), keeps the keys.
        if (events.keyboardCaptured || Dropdown.anyExpanded) return;
        GameObject? selected = events.currentSelectedGameObject;
        bool inside = selected != null && selected.activeInHierarchy && selected.transform.IsChildOf(now.transform)
                      && selected.GetComponent<Selectable>() is { } s && s.IsInteractable();
        if (inside) return;
        Selectable? main = now.first;
        bool ready = main.Alive() && main.isActiveAndEnabled && main.IsInteractable();
        events.SetSelectedGameObject(ready ? main!.gameObject : null);
    }
}
