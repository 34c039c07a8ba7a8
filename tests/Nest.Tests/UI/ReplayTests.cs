/*
 * Checks that a recorded input session replays to an identical end state, and that malformed
 * recordings are refused when loaded. The first run drives the host's simulated input through an
 * InputRecorder, which writes text into a string. The second run builds the same interface with
 * Build, makes an InputPlayer the input device and steps until it has finished. State condenses
 * each run into one string, including frame numbers, so both runs must call Build and install
 * their device at the same point: after the fixture's first frame and before any further step.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Nest.Core;
using Nest.UI;

namespace Nest.Tests.UI;

public class ReplayTests
{
    /// <summary>Walks a marker by the joystick every frame, so the end state depends on every frame's input.</summary>
    sealed class Walker : Script
    {
        public Joystick? stick;
        public Vector2 position;
        public int wPresses;

        protected override void Update()
        {
            // The sum depends on both the stick and the frame time, so one frame with a different
            // value or length shifts the final position.
            position += stick!.Direction * Time.deltaTime;
            if (Input.GetKeyDown(KeyCode.W)) wPresses++;
        }
    }

    static (Slider, Walker, List<int>) Build(UiFixture ui)
    {
        Slider slider = UiBuilder.Slider("slider", ui.canvas, new Vector2(0, 0), new Vector2(640, 600), 444, Color.white);
        Button b = UiBuilder.Button("count", ui.canvas, "+1", new Vector2(0, 0), new Vector2(1000, 300), new Vector2(200, 80), Color.white);
        var clicks = new List<int>();
        // Stores the frame of each click rather than a count, so a click replayed one frame late
        // is caught.
        b.onClick.AddListener(() => clicks.Add(Time.frameCount));
        Walker w = new GameObject("walker").AddComponent<Walker>();
        // Set before the next frame runs, because Update uses the stick without a null check.
        w.stick = UiBuilder.Joystick("stick", ui.canvas, new Vector2(0, 0), new Vector2(200, 200), 200);
        return (slider, w, clicks);
    }

    /// <summary>
    /// The R format writes floats so that they read back exactly; even the smallest drift between
    /// the runs makes the strings differ.
    /// </summary>
    static string State(Slider s, Walker w, List<int> clicks)
        => $"{s.value:R} {w.position.X:R} {w.position.Y:R} {w.wPresses} [{string.Join(",", clicks)}] {Time.frameCount}";

    [Fact]
    public void PlayingARecordingReproducesTheRecordedRun()
    {
        var file = new StringWriter();
        string recorded;
        int frames;
        using (var ui = new UiFixture())
        {
            var (slider, walker, clicks) = Build(ui);
            // The recorder wraps the host's input and becomes the device the game reads, while the
            // test goes on driving the host's input underneath.
            var recorder = new InputRecorder(ui.host.input, file, ui.host.frameSeconds);
            Input.device = recorder;
            // The fractional 777.7 checks that coordinates survive the trip through text.
            ui.Drag(new Vector2(500, 600), new Vector2(777.7f, 610), steps: 7);
            ui.Click(new Vector2(1000, 300));
            ui.host.input.Hold(KeyCode.D);
            ui.host.input.Hold(KeyCode.W);
            ui.host.Step(13);
            ui.host.input.Release(KeyCode.W);
            ui.host.Step(4);
            ui.host.input.Release(KeyCode.D);
            ui.host.input.Stick(new Vector2(-0.25f, 0.75f));
            ui.host.Step(9);
            ui.host.input.Stick(Vector2.Zero);
            ui.Drag(new Vector2(200, 200), new Vector2(150, 290), steps: 5);
            ui.host.input.Type("é \"x\"");
            ui.host.input.Scroll(new Vector2(0, 2));
            ui.host.Step(3);
            // Presses shorter than a frame: a step, a pad step, a click, and W let go and pressed again while held.
            ui.host.input.Tap(KeyCode.D);
            ui.host.input.TapButton(GamepadButton.DpadUp);
            ui.host.input.MoveMouse(new Vector2(1000, 300));
            ui.host.Step(2);
            ui.host.input.TapMouse(0);
            ui.host.input.Hold(KeyCode.W);
            ui.host.Step(2);
            // W is already held here, so the tap is recorded as up and then down, the reverse of
            // the tap on D.
            ui.host.input.Tap(KeyCode.W);
            ui.host.Step();
            ui.host.input.Release(KeyCode.W);
            ui.host.Step();
            // Taken before the recorder and the host are disposed, while the widgets and the frame
            // count still belong to this run.
            recorded = State(slider, walker, clicks);
            frames = recorder.framesRecorded;
            recorder.Dispose();
        }
        string text = file.ToString();
        Assert.StartsWith(InputRecorder.Header, text);
        Assert.Contains(" key down D", text);
        Assert.Contains(" stick left -0.25 0.75", text);
        Assert.Contains(" text \"\\u00E9 \\u0022x\\u0022\"", text);
        // The \1 requires both events to carry the same frame number. Line endings are unified
        // first because $ matches only before \n.
        Assert.Matches(new Regex(@"^(\d+) \S+ key down D\n\1 \S+ key up D$", RegexOptions.Multiline), text.ReplaceLineEndings("\n"));
        Assert.Matches(new Regex(@"^(\d+) \S+ key up W\n\1 \S+ key down W$", RegexOptions.Multiline), text.ReplaceLineEndings("\n"));

        using (var ui = new UiFixture())
        {
            var (slider, walker, clicks) = Build(ui);
            var player = new InputPlayer(new StringReader(text));
            Input.device = player;
            Assert.Equal(frames, player.lastFrame);
            // Takes the step length from the recording, since the walker's position scales with
            // the frame time.
            ui.host.frameSeconds = player.stepSeconds;
            while (!player.finished) ui.host.Step();
            Assert.Equal(recorded, State(slider, walker, clicks));
        }
    }

    /// <summary>
    /// In turn: an unknown key, a frame that is no number, a move with one coordinate, an unclosed
    /// string, a negative step, and a frame number that goes backwards from 9 to 3.
    /// </summary>
    [Theory]
    [InlineData("5 0.1 key down NoSuchKey")]
    [InlineData("x 0.1 mouse down 0")]
    [InlineData("5 0.1 mouse move 1")]
    [InlineData("5 0.1 text \"unterminated")]
    [InlineData("step -1")]
    [InlineData("9 0.1 key down A\n3 0.1 key up A")]
    public void BrokenRecordingsAreRefusedWithTheLine(string body)
    {
        // The header is valid, so the body causes the failure, and it must come from the
        // constructor, before any frame is played.
        var e = Assert.Throws<FormatException>(() => new InputPlayer(new StringReader(InputRecorder.Header + "\n" + body)));
        Assert.Contains("line ", e.Message);
    }
}
