/*
 * Drives an on-screen joystick through its input sources and checks the direction it reports. One
 * test presses, drags and releases a simulated pointer, first on a fixed base and then on a
 * floating one; the other holds keys, an analogue stick and a pad button on the host's virtual
 * input, running a step after each change so that the joystick reads it. Both check that the
 * direction falls back to zero once the input ends.
 */
using System.Numerics;
using Nest.Core;
using Nest.UI;

namespace Nest.Tests.UI;

public class ControlTests
{
    [Fact]
    public void JoystickDirectionFromADragFromItsBase()
    {
        Joystick j = null!;
        using var ui = new UiFixture(c =>
        {
            // A 200-wide base centred at (200, 200): a radius of 100 px.
            j = UiBuilder.Joystick("stick", c, new Vector2(0, 0), new Vector2(200, 200), 200);
            j.deadZone = 0.2f;
        });
        Vector2 centre = new(200, 200);
        (Vector2 offset, Vector2 expected)[] cases =
        [
            (new(50, 0), new(0.5f, 0)),
            (new(0, -100), new(0, -1)),
            (new(300, 0), new(1, 0)),                 // past the rim: full deflection
            (new(300, 300), Vector2.Normalize(Vector2.One)),
            (new(10, 10), Vector2.Zero),             // inside the dead zone
        ];
        foreach (var (offset, expected) in cases)
        {
            ui.Press(centre);
            ui.MoveTo(centre + offset);
            Assert.True(Vector2.Distance(expected, j.Direction) < 1e-3f, $"{offset}: {j.Direction}");
            // The handle is drawn at the clamped deflection, so a 300 px drag still leaves it 100
            // px out, on the rim.
            Assert.Equal(expected * 100f, j.handle!.anchoredPosition, new Vec2Near());
            ui.Release();
            Assert.Equal(Vector2.Zero, j.Direction);
        }

        // A floating joystick puts its base where the player presses.
        j.joystickType = JoystickType.Floating;
        ui.Press(new Vector2(250, 150));
        ui.MoveTo(new Vector2(250, 200));
        // The drag is measured from the press at (250, 150), not from the resting centre: 50 px up
        // over a radius of 100 gives 0.5.
        Assert.Equal(new Vector2(0, 0.5f), j.Direction, new Vec2Near());
        ui.Release();
        Assert.Equal(centre, j.background!.screenBounds.center, new Vec2Near());
    }

    [Fact]
    public void JoystickDirectionFromKeysAndTheStick()
    {
        Joystick j = null!;
        using var ui = new UiFixture(c => j = UiBuilder.Joystick("stick", c, new Vector2(0, 0), new Vector2(200, 200), 200));
        VirtualInput input = ui.host.input;
        (KeyCode[] keys, Vector2 expected)[] cases =
        [
            ([KeyCode.W], new(0, 1)),
            ([KeyCode.LeftArrow], new(-1, 0)),
            ([KeyCode.S, KeyCode.D], Vector2.Normalize(new Vector2(1, -1))),
            ([KeyCode.A, KeyCode.D], Vector2.Zero),
        ];
        foreach (var (keys, expected) in cases)
        {
            foreach (KeyCode k in keys) input.Hold(k);
            ui.host.Step();
            Assert.Equal(expected, j.Direction, new Vec2Near());
            foreach (KeyCode k in keys) input.Release(k);
            // Without this step the joystick would not have seen the keys go up.
            ui.host.Step();
            Assert.Equal(Vector2.Zero, j.Direction);
        }
        input.Stick(new Vector2(0.3f, -0.4f));
        ui.host.Step();
        Assert.Equal(new Vector2(0.3f, -0.4f), j.Direction, new Vec2Near());
        input.Stick(new Vector2(0.05f, 0f)); // under the 0.1 dead zone
        ui.host.Step();
        Assert.Equal(Vector2.Zero, j.Direction);
        // The stick still rests at 0.05 here, yet the result is exactly (1, 0): input under the
        // dead zone adds nothing to the pad's direction.
        input.HoldButton(GamepadButton.DpadRight);
        ui.host.Step();
        Assert.Equal(new Vector2(1, 0), j.Direction);
    }

    sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and a tolerance allows no finer hash
        /// than a constant.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
