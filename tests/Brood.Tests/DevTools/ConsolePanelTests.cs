/*
 * Drives the log console inside a headless game and checks how it opens and closes, shows log
 * lines, scrolls and allocates. Each test builds its own Fixture, which presents the panel in an
 * empty scene; the test then sends key, pad or pointer input or writes to Log, and steps the host
 * before it reads the result from the panel's fields or through Shown. The panel's store of lines
 * is static and so outlives a single game, which is why the fixture empties it before the test
 * writes its own.
 */
using System.Numerics;
using Brood.DevTools;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.UI;

namespace Brood.Tests.DevTools;

public class ConsolePanelTests
{
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessGame game = new(content: GameContent.Interface);
        public readonly ConsolePanel console;

        public Fixture()
        {
            game.host.LoadScene("empty", _ => { });
            console = ConsolePanel.Present();
            // The tests compare the shown lines exactly, so anything logged by an earlier test or
            // by the loading above must go. Clearing before the step lets the first frame start
            // from an empty store.
            ConsolePanel.lines.Clear();
            game.host.Step();
        }

        /// <summary>The lines on the panel, oldest first, each without its time stamp, and their colours.</summary>
        public (string message, Color colour)[] Shown()
        {
            var shown = new List<(string, Color)>();
            foreach (var row in console.rowLabels)
            {
                if (!row.gameObject.activeSelf) continue;
                // A row reading "[stamp] - hello" yields "hello", the 4 skipping the "] - "
                // itself. A row without a stamp, such as the second line of a stack trace, gives
                // -1 and only loses its indent.
                int stamp = row.text.IndexOf("] - ", StringComparison.Ordinal);
                shown.Add((stamp >= 0 ? row.text[(stamp + 4)..] : row.text.Trim(), row.color));
            }
            return shown.ToArray();
        }

        public void Dispose() => game.Dispose();
    }

    [Fact]
    public void TheKeyUnderEscAndThePadChordOpenAndCloseItInEveryScene()
    {
        using var f = new Fixture();
        var host = f.game.host;
        Assert.False(f.console.isOpen || f.console.body!.activeSelf);

        host.Press(KeyCode.BackQuote);
        Assert.True(f.console.isOpen && f.console.body!.activeSelf);
        host.LoadScene("another", _ => { });
        host.Step();
        // Finding the same instance, still open, after a scene load shows that the panel outlives
        // the scene it was presented in.
        Assert.Same(f.console, NestObject.FindObjectOfType<ConsolePanel>());
        Assert.True(f.console.body!.activeSelf);
        host.Press(KeyCode.BackQuote);
        Assert.False(f.console.isOpen || f.console.body!.activeSelf);

        // Select with one shoulder is the game's; with both shoulders held, in any order, it is the console's.
        host.input.HoldButton(GamepadButton.Select);
        host.input.HoldButton(GamepadButton.LeftShoulder);
        host.Step(2);
        Assert.False(f.console.isOpen);
        host.input.HoldButton(GamepadButton.RightShoulder);
        host.Step(3);
        Assert.True(f.console.isOpen);
        // Both shoulders stay held here, so releasing Select and pressing it again is enough to
        // toggle the panel shut.
        host.input.HoldButton(GamepadButton.Select, false);
        host.Step();
        host.input.HoldButton(GamepadButton.Select);
        host.Step();
        Assert.False(f.console.isOpen);
        // Presenting again must hand back the existing panel, not make a second one.
        Assert.Same(f.console, ConsolePanel.Present());

        // And its close button, which keys moving through a menu never land on.
        host.Press(KeyCode.BackQuote);
        ConsoleCloseButton close = f.console.GetComponentInChildren<ConsoleCloseButton>()!;
        Assert.Null(close.GetComponent<Selectable>());
        host.Click(close.GetComponent<RectTransform>()!.screenBounds.center);
        Assert.False(f.console.isOpen);
    }

    [Fact]
    public void ItShowsTheGameLogAsItIsWrittenWithWarningsInYellowAndErrorsInRed()
    {
        using var f = new Fixture();
        f.game.host.Press(KeyCode.BackQuote);

        Log.Info("hello");
        Log.Warning("careful <color=red>now</color>");
        f.game.host.Step();
        Log.Error("boom\n   at Somewhere()");
        f.game.host.Step();

        // Shown as written, markup and all; the earlier lines stay.
        Assert.Equal(
            [("hello", ConsolePanel.InfoColour), ("careful <color=red>now</color>", ConsolePanel.WarningColour),
             ("boom", ConsolePanel.ErrorColour), ("at Somewhere()", ConsolePanel.ErrorColour)],
            f.Shown());
        // Four rows are showing, but the last is the second line of the error, which carries no
        // stamp; hence only the first three are matched.
        Assert.All(f.console.rowLabels.Where(r => r.gameObject.activeSelf).Take(3), r => Assert.Matches(@"^\[.+\] - ", r.text));
        // The comparison above uses the panel's own constants and would pass whatever they held,
        // so the actual hues are checked separately.
        Assert.True(ConsolePanel.WarningColour is { r: > 0.9f, g: > 0.8f, b: < 0.3f }, "warnings are yellow");
        Assert.True(ConsolePanel.ErrorColour is { r: > 0.9f, g: < 0.4f, b: < 0.4f }, "errors are red");
    }

    [Fact]
    public void ItScrollsWithTheKeysAndTheWheelAndKeepsItsPlaceAsLinesArrive()
    {
        using var f = new Fixture();
        var host = f.game.host;
        // An early line long enough to wrap onto more than one row.
        for (int i = 1; i <= 60; i++) Log.Info(i == 2 ? "line 2 " + new string('x', 280) : $"line {i}");
        host.Press(KeyCode.BackQuote);
        Assert.Equal("line 60", f.Shown()[^1].message);
        int rows = f.Shown().Length;

        host.Press(KeyCode.PageUp);
        Assert.Equal($"line {60 - rows + 1}", f.Shown()[^1].message);
        Log.Info("line 61");
        host.Step();
        // The view is scrolled up, so a new line must not push it along.
        Assert.Equal($"line {60 - rows + 1}", f.Shown()[^1].message);

        host.Press(KeyCode.Home);
        Assert.Equal("line 1", f.Shown()[0].message);
        Assert.True(f.console.rowLabels[1].preferredHeight > 30f, "the long line wraps");
        // The wrapped line takes the height of several, so fewer lines fit than when the panel
        // showed short ones only.
        Assert.True(f.Shown().Length < rows);
        // The wheel scrolls only with the pointer over the console.
        host.input.MoveMouse(new Vector2(640f, 10f));
        host.input.Scroll(new Vector2(0f, -1f));
        host.Step();
        Assert.Equal("line 1", f.Shown()[0].message);
        host.input.MoveMouse(new Vector2(640f, 600f));
        host.input.Scroll(new Vector2(0f, -1f));
        host.Step();
        Assert.Equal("line 4", f.Shown()[0].message);

        host.Press(KeyCode.End);
        Assert.Equal("line 61", f.Shown()[^1].message);
        Assert.Equal(0, f.console.scrolledUp);
    }

    [Fact]
    public void AnOpenConsoleAllocatesNothingInFramesWithoutNewLines()
    {
        using var f = new Fixture();
        for (int i = 0; i < 30; i++) Log.Warning("something " + i);
        f.game.host.Press(KeyCode.BackQuote);
        // These frames let the work caused by opening and by the 30 new lines finish before the
        // count is taken.
        f.game.host.Step(3);

        // The counter covers the current thread only, so the check relies on Step doing its work
        // on the thread that calls it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.game.host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
