/*
 * Drives selection, submit, shortcuts and an on-screen control with presses too short to be held
 * over a frame. The local Tap queues a press with its release and then runs one frame. Every
 * handler appends to one log, which is compared as a whole at the end, so the order across widgets
 * counts too.
 */
using System.Numerics;
using Nest.Core;
using Nest.UI;

namespace Nest.Tests.UI;

/// <summary>Keys and buttons pressed and released between two frames reach the interface like any other press.</summary>
public class TapTests
{
    [Fact]
    public void TapsMoveTheSelectionSubmitAndPressShortcuts()
    {
        var log = new List<string>();
        OnScreenButton jump = null!;
        using var ui = new UiFixture(c =>
        {
            // "shop" sits 200 straight below "play", so the second down arrow moves from one to
            // the other.
            foreach ((string n, Vector2 at) in new[] { ("play", new Vector2(640, 500)), ("shop", new Vector2(640, 300)) })
                UiBuilder.Button(n, c, n, new Vector2(0, 0), at, new Vector2(200, 80), Color.white).onClick.AddListener(() => log.Add(n));
            Button back = UiBuilder.Button("back", c, "Back", new Vector2(0, 0), new Vector2(100, 60), new Vector2(150, 70), Color.white);
            back.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;
            back.onClick.AddListener(() => log.Add("back"));
            jump = UiBuilder.ControlButton("jump", c, Shapes.arrowUp, new Vector2(1, 0), new Vector2(-100, 100), 120, Color.white, ControlKey.Jump);
            jump.onPress.AddListener(() => log.Add("jump down " + Time.frameCount));
            jump.onRelease.AddListener(() => log.Add("jump up " + Time.frameCount));
        });
        void Tap(KeyCode k)
        {
            ui.host.input.Tap(k);
            ui.host.Step();
        }
        Tap(KeyCode.DownArrow); // the top one is picked first
        Tap(KeyCode.Return);
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.Return);
        Tap(KeyCode.Escape);
        // The gamepad's way of going back; it accounts for the second "back" in the log.
        ui.host.input.TapButton(GamepadButton.East);
        ui.host.Step();
        // Tap runs one frame, so the press is seen at the current count plus one.
        int frame = Time.frameCount + 1;
        Tap(KeyCode.Space); // held for the frame it was seen in, let go in the next
        // The release is only reported in the following frame, so without this step "jump up"
        // would be missing from the log.
        ui.host.Step();
        Assert.Equal(new[] { "play", "shop", "back", "back", $"jump down {frame}", $"jump up {frame + 1}" }, log);
        Assert.False(jump.isPressed);
    }
}
