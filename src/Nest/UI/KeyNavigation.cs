using System.Numerics;
using Nest.Core;

namespace Nest.UI;

/// <summary>
/// Keys and pads moving between widgets: the arrows, the d-pad and the left stick step the selection (repeating
/// while held), and Return, Space or the pad's south button submit the selected widget. Nothing happens while an
/// input field has the keyboard; the moves are left alone while an on-screen joystick or a claim
/// (<see cref="EventSystem.ClaimMoves"/>) reads them, and stay inside the <see cref="EventSystem.navigationScope"/>.
/// </summary>
internal sealed class KeyNavigation
{
    readonly EventSystem events;
    readonly AxisEventData axis = new();
    MoveDirection heldDir;
    float nextRepeat;

    public KeyNavigation(EventSystem events) => this.events = events;

    public void Process()
    {
        if (events.keyboardCaptured)
        {
            heldDir = MoveDirection.None;
            return;
        }
        events.DropLostSelection();

        // The joystick owns the arrows and the stick while one is on screen, and so does whatever claimed them.
        bool movesTaken = Joystick.anyActive || events.movesClaimed;
        Vector2 move = Vector2.Zero;
        {
            // The arrows and the pad's bound moves; the letter keys bound to moves are for the hen, not the menus.
            if (Nest.Core.Input.GetKey(KeyCode.LeftArrow) || Nest.Core.Input.GetGamepadButton(InputBindings.Button(InputAction.MoveLeft))) move.X -= 1;
            if (Nest.Core.Input.GetKey(KeyCode.RightArrow) || Nest.Core.Input.GetGamepadButton(InputBindings.Button(InputAction.MoveRight))) move.X += 1;
            if (Nest.Core.Input.GetKey(KeyCode.UpArrow) || Nest.Core.Input.GetGamepadButton(InputBindings.Button(InputAction.MoveUp))) move.Y += 1;
            if (Nest.Core.Input.GetKey(KeyCode.DownArrow) || Nest.Core.Input.GetGamepadButton(InputBindings.Button(InputAction.MoveDown))) move.Y -= 1;
            Vector2 stick = Nest.Core.Input.leftStick;
            if (stick.LengthSquared() > 0.25f) move += stick;
        }
        MoveDirection dir = MoveDirection.None;
        if (move.LengthSquared() > 0.25f)
            dir = MathF.Abs(move.X) > MathF.Abs(move.Y) ? (move.X > 0 ? MoveDirection.Right : MoveDirection.Left)
                                                         : (move.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
        float now = Time.unscaledTime;
        bool fire = false;
        if (movesTaken)
        {
            // What is held while the moves belong to someone else is theirs: a direction still held when they are
            // given back (the hen running into the exit as the finish panel comes up) moves nothing until it is
            // pressed again.
            heldDir = dir;
            nextRepeat = float.MaxValue;
        }
        else if (dir != heldDir)
        {
            heldDir = dir;
            fire = dir != MoveDirection.None;
            nextRepeat = now + events.repeatDelay;
        }
        else if (dir != MoveDirection.None && now >= nextRepeat)
        {
            fire = true;
            nextRepeat = now + events.repeatRate;
        }
        if (fire) Move(dir);

        // Alt+Return is the window's full-screen switch, not a press.
        bool alt = Nest.Core.Input.GetKey(KeyCode.LeftAlt) || Nest.Core.Input.GetKey(KeyCode.RightAlt);
        KeyCode confirm = InputBindings.Key(InputAction.Confirm);
        GamepadButton confirmButton = InputBindings.Button(InputAction.Confirm);
        bool submit = (!alt && !ControlShortcut.IsClaimed(KeyCode.Return) && Nest.Core.Input.GetKeyDown(KeyCode.Return)) ||
                      (confirm != KeyCode.Return && !ControlShortcut.IsClaimed(confirm) && Nest.Core.Input.GetKeyDown(confirm)) ||
                      (!ControlShortcut.IsClaimed(KeyCode.Space) && Nest.Core.Input.GetKeyDown(KeyCode.Space)) ||
                      (!ControlShortcut.IsClaimed(confirmButton) && Nest.Core.Input.GetGamepadButtonDown(confirmButton));
        GameObject? selected = events.currentSelectedGameObject;
        if (submit && selected != null) ExecuteEvents.Execute(selected, false, ExecuteEvents.submit);
    }

    void Move(MoveDirection dir)
    {
        // An open drop-down list holds the keys before any pop-up.
        Transform? scope = Dropdown.openList ?? events.navigationScope;
        GameObject? sel = events.currentSelectedGameObject;
        if (sel == null || sel.GetComponent<Selectable>() is not { } from || !from.IsInteractable())
        {
            Selectable? first = Selectable.FirstOnScreen(scope);
            events.SetSelectedGameObject(first?.gameObject);
            return;
        }
        axis.moveDir = dir;
        axis.moveVector = dir switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        axis.used = false;
        ExecuteEvents.Execute(sel, axis, ExecuteEvents.move);
        if (axis.used) return;
        Selectable? next = from.FindSelectable(axis.moveVector, scope);
        if (next != null) events.SetSelectedGameObject(next.gameObject);
    }
}
