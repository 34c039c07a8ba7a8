/*
 * Checks the game's command line at two levels: GameOptions.Parse alone, for the values it reads
 * and the wording of its errors, and Program.Main called inside the test process, for exit codes,
 * console text and game time. The calls to Main meet process-wide state, the console writers and
 * the Engine.resetting event, so what a test replaces or subscribes there is put back in a finally
 * block.
 */
using Brood.Desktop;
using Brood.Tests.Kit;
using Nest.Core;

namespace Brood.Tests.Desktop;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new string[0], null, null, null, null, false)]
    [InlineData(new[] { "--scene", "gallery" }, "gallery", null, null, null, false)]
    [InlineData(new[] { "--scene=3", "--exit-after", "2.5" }, "3", null, null, 2.5, false)]
    [InlineData(new[] { "--data-dir", "saves", "--screenshot", "a.PNG" }, null, "saves", "a.PNG", null, false)]
    [InlineData(new[] { "--headless", "--exit-after=0.25", "--scene", "0" }, "0", null, null, 0.25, true)]
    public void ReadsOptions(string[] args, string? scene, string? dataDir, string? shot, double? exitAfter, bool headless)
    {
        GameOptions o = GameOptions.Parse(args);
        // The last false is help, which none of these rows may set. Together the rows show that
        // "--scene=3" and "--scene gallery" are both read, that a scene stays text even when it is
        // a number, and that the "a.PNG" ending passes in capitals.
        Assert.Equal((scene, dataDir, shot, exitAfter, headless, false), (o.scene, o.dataDir, o.screenshot, o.exitAfter, o.headless, o.help));
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "stray" }, "Unexpected argument 'stray'")]
    [InlineData(new[] { "--scene" }, "--scene needs INDEX|NAME")]
    [InlineData(new[] { "--scene", "" }, "--scene needs a value")]
    [InlineData(new[] { "--exit-after", "soon" }, "--exit-after needs a number")]
    [InlineData(new[] { "--exit-after", "-1" }, "--exit-after needs a number")]
    [InlineData(new[] { "--exit-after", "NaN" }, "--exit-after needs a number")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "should end in .png")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--headless", "--screenshot", "s.png" }, "can't be used with --headless")]
    [InlineData(new[] { "--edit" }, "--edit needs FILE")]
    [InlineData(new[] { "--edit", "mine.json", "--scene", "home" }, "can't be used with --scene")]
    public void RejectsBadOptions(string[] args, string message)
    {
        var e = Assert.Throws<OptionsException>(() => GameOptions.Parse(args));
        // Only a fragment is compared, so the rest of the message may change. A missing value and
        // an empty one are told apart: "--scene" alone names its placeholder, while "--scene"
        // followed by "" asks for a value.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void UsageListsEveryOption()
    {
        string usage = GameOptions.Usage();
        // The names come from the option table itself, so an option added there is checked without
        // a change to this test.
        foreach (GameOptions.Option o in GameOptions.table) Assert.Contains(o.name, usage);
    }

    [Theory]
    [InlineData(new[] { "--exit-after", "x" }, 2, "--exit-after needs a number")]
    [InlineData(new[] { "--scene", "no-such-scene", "--headless" }, 2, "Unknown scene 'no-such-scene'")]
    [InlineData(new[] { "--scene", "999", "--headless" }, 2, "No scene has build index 999")]
    [InlineData(new[] { "--help" }, 0, "Usage: Brood")]
    public void ExitCodesAndMessages(string[] args, int code, string text)
    {
        var output = new StringWriter();
        TextWriter oldOut = Console.Out, oldErr = Console.Error;
        // Output and errors share one writer, so the checks below hold whichever stream Main
        // writes to.
        Console.SetOut(output);
        Console.SetError(output);
        try
        {
            Assert.Equal(code, Program.Main(args));
        }
        finally
        {
            // Restored even when the assertion fails, or later tests in this process would go on
            // writing into this test's buffer.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        Assert.Contains(text, output.ToString());
        // Among these rows this picks out the malformed --exit-after, which must bring the usage
        // text along with its message. The two unknown scenes are held to their message alone.
        if (code == 2 && args[0] != "--scene") Assert.Contains("Usage: Brood", output.ToString());
    }

    [Fact]
    public void HeadlessRunCountsGameTimeAndExitsCleanly()
    {
        // The data folder sits in a folder of its own, so the local cloud beside it goes away with it.
        using var folder = new TempFolder();
        string data = folder.File("data");
        // The run's engine is reset as it ends; what its clock counted is read just before.
        double counted = 0;
        void Ending() => counted = Time.unscaledTime;
        // The event is static and outlives the test, so the handler has a name by which the
        // finally block can remove it.
        Engine.resetting += Ending;
        int code;
        try
        {
            code = Program.Main(["--headless", "--exit-after", "30", "--data-dir", data]);
        }
        finally
        {
            Engine.resetting -= Ending;
        }
        Assert.Equal(0, code);
        // Thirty seconds of game time, however fast the machine ran them.
        Assert.Equal(30.0, counted, 2);
        Assert.True(File.Exists(Path.Combine(data, "brood.log")));
    }
}
