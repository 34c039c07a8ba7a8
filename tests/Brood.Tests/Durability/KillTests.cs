using System.Diagnostics;
using System.Globalization;
using Brood.Data;
using Brood.Storage;
using Brood.Tests.Kit;
using Nest.Core;
using Xunit.Abstractions;

namespace Brood.Tests.Durability;

/// <summary>A game saving in a loop (Brood.SaveLoop, a process of its own) is killed at random moments, over and
/// over, on one data folder; after every kill a start must find the saves and the preferences whole, holding a
/// save that was confirmed (or the one under way), with the two save files from the same save.</summary>
public class KillTests(ITestOutputHelper output)
{
    const int Kills = 36;

    [Fact]
    public void A_game_killed_at_random_while_saving_restarts_on_a_whole_confirmed_save_every_time()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        var random = new Random(7);
        int confirmed = 0;
        int completed = 0, undone = 0;

        Watchdog.Run(TimeSpan.FromMinutes(3), "the kill rounds", () =>
        {
            for (int round = 0; round < Kills; round++)
            {
                // Now and then during the start-up load (which may be finishing a save cut short), else after a few saves.
                int saves = random.Next(-1, 12);
                int seen = KillAfter(data, saves, random, ref confirmed);

                var (coins, cookies, lastWorld, log) = Start(data);
                string where = $"round {round}, killed after {seen} save(s) seen, the last confirmed {confirmed}";
                Assert.True(coins == confirmed || coins == confirmed + 1, $"{where}: the player data holds {coins}");
                Assert.True(cookies == coins, $"{where}: the game data holds {cookies}, the player data {coins}");
                Assert.True(lastWorld == confirmed || lastWorld == confirmed + 1 || (confirmed == 0 && lastWorld == 0),
                    $"{where}: the preferences hold {lastWorld}");
                Assert.DoesNotContain(log, l => l.level == LogLevel.Error);
                Assert.DoesNotContain(Directory.GetFileSystemEntries(data), p => p.Contains(".corrupt-") || p.EndsWith(AtomicFile.TemporarySuffix)
                    || p.EndsWith(SaveStore.CommitSet + AtomicCommit.MarkerSuffix));
                if (log.Any(l => l.message.Contains("cut short after it was made"))) completed++;
                if (log.Any(l => l.message.Contains("cut short before it was made"))) undone++;
                confirmed = coins;
            }
        });
        output.WriteLine($"{Kills} kills: {completed} starts completed a save cut short, {undone} undid one; the last save was {confirmed}.");
        Assert.True(confirmed > 0, "no save was ever made");
    }

    /// <summary>Starts the saving game, lets it confirm <paramref name="saves"/> saves (-1: kill it during its
    /// start-up load) and kills it a random moment later; returns how many it confirmed.</summary>
    static int KillAfter(string data, int saves, Random random, ref int confirmed)
    {
        var start = new ProcessStartInfo(DotNet(), ["exec", Path.Combine(AppContext.BaseDirectory, "Brood.SaveLoop.dll"), data])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using Process child = Process.Start(start)!;
        var errors = new List<string>();
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        child.BeginErrorReadLine();
        int seen = 0;
        string? line;
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            if (line == "started")
            {
                if (saves < 0) break;
            }
            else if (line.StartsWith("loaded ", StringComparison.Ordinal))
            {
                int loaded = int.Parse(line[7..], CultureInfo.InvariantCulture);
                Assert.True(loaded == confirmed, $"the saving game loaded {loaded} where a start had found {confirmed}");
                if (saves == 0) break;
            }
            else if (line.StartsWith("saved ", StringComparison.Ordinal))
            {
                confirmed = int.Parse(line[6..], CultureInfo.InvariantCulture);
                if (++seen >= saves) break;
            }
        }
        // A save takes a few milliseconds and the start-up load a hundred or so: the kill lands anywhere in
        // the next one. (About 35 ns a spin.)
        Thread.SpinWait(random.Next(0, saves < 0 ? 3_000_000 : 250_000));
        bool ended = child.HasExited;
        child.Kill();
        child.WaitForExit();
        if (line == null || ended)
        {
            lock (errors) Assert.Fail("The saving game stopped by itself: " + string.Join("\n", errors));
        }
        // Saves it confirmed while the kill was on its way; the text after the last line end is a line the kill
        // cut, no confirmation.
        string[] rest = child.StandardOutput.ReadToEnd().Split('\n');
        for (int i = 0; i < rest.Length - 1; i++)
        {
            if (rest[i].StartsWith("saved ", StringComparison.Ordinal))
            {
                confirmed = int.Parse(rest[i].AsSpan(6), CultureInfo.InvariantCulture);
                seen++;
            }
        }
        lock (errors) Assert.Empty(errors);
        return seen;
    }

    /// <summary>A start of the game on the folder, as the introduction makes it: what it finds, and its log.</summary>
    static (int coins, int cookies, int lastWorld, LogEntry[] log) Start(string data)
    {
        using var game = new HeadlessGame(dataFolder: data);
        DataManager manager = DataManager.Instance!;
        manager.Load();
        var result = (manager.playerData.coins, manager.gameData.worlds[0].levels[0].cookies, manager.lastWorldEntered,
            game.host.log.entries.ToArray());
        // Each file is whole on its own too.
        if (File.Exists(manager.saves.playerDataPath))
        {
            Assert.Equal(result.coins, DataUtilities.LoadBinaryFormat64<PlayerData>(manager.saves.playerDataPath).coins);
            Assert.Equal(result.cookies, DataUtilities.LoadBinaryFormat64<GameData>(manager.saves.gameDataPath).worlds[0].levels[0].cookies);
        }
        return result;
    }

    static string DotNet() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
