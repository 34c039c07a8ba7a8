/*
 * Checks how InputDevices decides which kind of device the player is using and when it raises its
 * changed event. The test drives a HeadlessHost's virtual input through a table of actions, one
 * frame each, and compares the current device after each of them. The list filled by the event is
 * checked at the end, and again after a second host has replaced the first.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;

namespace Nest.Tests.Core;

public class InputDevicesTests
{
    [Fact]
    public void The_device_in_use_is_the_last_to_do_something_on_purpose_and_each_change_is_told_once()
    {
        using var host = new HeadlessHost();
        // The mouse is placed and a frame run before subscribing, so later moves are measured from
        // a known point and this first jump is not recorded.
        host.input.MoveMouse(new Vector2(400f, 300f));
        host.Step();
        var told = new List<InputDeviceKind>();
        InputDevices.changed += told.Add;
        VirtualInput input = host.input;

        (string what, Action act, InputDeviceKind expected)[] steps =
        [
            ("a key goes down", () => input.Hold(KeyCode.E), InputDeviceKind.Keyboard),
            ("the key is held", () => { }, InputDeviceKind.Keyboard),
            ("the mouse is nudged 3 px", () => input.MoveMouse(new Vector2(403f, 300f)), InputDeviceKind.Keyboard),
            ("and 6 px more", () => input.MoveMouse(new Vector2(403f, 306f)), InputDeviceKind.Pointer),
            ("the stick barely pushed", () => input.Stick(new Vector2(0.3f, 0f)), InputDeviceKind.Pointer),
            ("the stick pushed", () => input.Stick(new Vector2(0.8f, 0f)), InputDeviceKind.Gamepad),
            ("the stick let go, a mouse button down", () => { input.Stick(Vector2.Zero); input.HoldMouse(0); }, InputDeviceKind.Pointer),
            ("a pad button", () => { input.HoldMouse(0, false); input.HoldButton(GamepadButton.South); }, InputDeviceKind.Gamepad),
            ("the wheel", () => input.Scroll(new Vector2(0f, 1f)), InputDeviceKind.Pointer),
            ("typing", () => { input.HoldButton(GamepadButton.South, false); input.Type("7"); }, InputDeviceKind.Keyboard),
            // A window changing size moves the mouse in window terms without the player.
            ("the window grows", () => { Screen.SetSize(1600, 900); input.MoveMouse(new Vector2(403f, 486f)); }, InputDeviceKind.Keyboard),
        ];
        // The steps build on each other: held keys, buttons and the mouse position carry over, so
        // reordering them changes the results. Small input is ignored, such as a 3 px nudge or a
        // stick at 0.3, while 6 px more or a stick at 0.8 switches the device.
        foreach ((string what, Action act, InputDeviceKind expected) in steps)
        {
            act();
            host.Step();
            // The message names the failing step, which a plain equality check inside a loop would
            // not.
            Assert.True(expected == InputDevices.current, $"{what}: {InputDevices.current}, not {expected}");
        }
        // Eleven steps give seven entries, because the held key, the nudge, the weak stick and the
        // window resize change nothing.
        Assert.Equal([InputDeviceKind.Keyboard, InputDeviceKind.Pointer, InputDeviceKind.Gamepad, InputDeviceKind.Pointer,
            InputDeviceKind.Gamepad, InputDeviceKind.Pointer, InputDeviceKind.Keyboard], told);

        // A fresh engine starts with the mouse and tells no one who listened to the last.
        host.Dispose();
        using var next = new HeadlessHost();
        next.input.Hold(KeyCode.Space);
        next.Step();
        // The new host did switch to the keyboard, yet the count stays at seven, so the old
        // subscription is gone.
        Assert.Equal(7, told.Count);
        Assert.Equal(InputDeviceKind.Keyboard, InputDevices.current);
    }
}
