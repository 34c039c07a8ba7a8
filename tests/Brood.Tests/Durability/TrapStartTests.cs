using System.Diagnostics;
using Brood.Data;
using Brood.Menus;
using Brood.Platform.Local;
using Brood.Storage;
using Brood.Tests.Desktop;
using Brood.Tests.Kit;

namespace Brood.Tests.Durability;

/// <summary>The game itself, started headless as a player's machine would start it, on data folders holding
/// named pipes, devices and files of a gigabyte in place of its files: it must come up, play on and stay small.</summary>
public class TrapStartTests
{
    [Theory]
    [InlineData("first start")]
    [InlineData("signed in")]
    public void A_start_on_pipes_devices_and_giant_files_comes_up_quickly_and_small(string machine)
    {
        using var root = new TempFolder();
        string data = root.File("data");
        Directory.CreateDirectory(data);
        string outside = root.File("not the game's");
        File.WriteAllText(outside, "keep");
        if (machine == "first start")
        {
            SpecialFiles.Put(Path.Combine(data, "pd"), "fifo");
            SpecialFiles.Put(Path.Combine(data, "gd"), "1 GB");
            SpecialFiles.Put(Path.Combine(data, PreferenceStore.FileName), "zero");
            SpecialFiles.Put(Path.Combine(data, SaveStore.SaveTimeFileName), "urandom");
        }
        else
        {
            // Terms accepted, so the start signs in and reads the session and the notifications too.
            File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), "{\"int\":{\"" + Introduction.ConsentStatusKey + "\":1}}");
            SpecialFiles.Sparse(Path.Combine(data, "pd"), 1_100_000_000);
            SpecialFiles.Put(Path.Combine(data, "gd"), "fifo");
            SpecialFiles.Put(Path.Combine(data, LocalPlayerAccounts.SessionFileName), "urandom");
            SpecialFiles.Put(Path.Combine(data, LocalNotificationCenter.FileName), "fifo");
        }
        File.CreateSymbolicLink(Path.Combine(data, "brood.log"), outside);

        var start = new ProcessStartInfo("dotnet", ["exec", GameRunner.GameDll, "--headless", "--exit-after", "4", "--data-dir", data])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using Process game = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        long peak = 0;
        var clock = Stopwatch.StartNew();
        // The game's own process: its memory is watched while it runs, and a start stuck on a pipe never ends.
        while (!game.WaitForExit(20))
        {
            game.Refresh();
            // The game may end between the wait and the reading; its last reading stands then.
            try
            {
                peak = Math.Max(peak, game.PeakWorkingSet64);
            }
            catch (InvalidOperationException)
            {
                break;
            }
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail($"The start on the {machine} machine did not end:\n{output}");
            }
        }
        game.WaitForExit();

        string log;
        lock (output) log = output.ToString();
        Assert.True(game.ExitCode == 0, $"The game exited with {game.ExitCode}:\n{log}");
        Assert.True(peak < 300_000_000, $"The game took {peak / 1_000_000} MB:\n{log}");
        Assert.DoesNotContain("Unhandled", log);
        Assert.Equal("keep", File.ReadAllText(outside));
        string written = File.ReadAllText(Path.Combine(data, "brood.log"));
        if (machine == "first start")
        {
            Assert.Contains("/pd is not a file but a named pipe", written);
            Assert.Contains("/gd could not be read", written);
            Assert.Contains($"{PreferenceStore.FileName} is not a file but a character device", written);
        }
        else
        {
            Assert.Contains("Signing-in...", written);
            Assert.Contains("/pd could not be read", written);
            Assert.Contains("/gd is not a file but a named pipe", written);
            Assert.Contains($"{LocalPlayerAccounts.SessionFileName} is not a file but a character device", written);
        }
        Assert.Contains(Directory.GetFiles(data), p => p.Contains("d.corrupt-"));
    }
}
