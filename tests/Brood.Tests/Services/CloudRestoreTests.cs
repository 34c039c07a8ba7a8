/*
 * Checks what a sign-in may do to local progress when the device's stored session is missing,
 * damaged or cannot be stored, and when the cloud's account link or saves are damaged. The tests
 * build a ServicesFixture, play and save with StartSignedIn, change files in the data or cloud
 * folder or switch on a fault, then call Restart and StartSignedIn and read coins, files and log
 * lines. Most start from PlayAheadOfTheCloud, which leaves 20 coins in the cloud and 70 on the
 * device. Log messages are matched word for word, so rewording one in the game breaks the test
 * that looks for it.
 */
using Brood.Data;
using Brood.Platform;
using Brood.Platform.Local;
using Brood.Services;
using Brood.Storage;
using Brood.Tests.Durability;
using Nest.Core;

namespace Brood.Tests.Services;

/// <summary>When a start finds no session of its own and signs in through the game account, the cloud copy may
/// replace the local progress only when that is a new game or shown older; the sign-in never loses the device's
/// session and never links the account to a new empty player.</summary>
public class CloudRestoreTests
{
    /// <summary>
    /// The two amounts differ from each other and from the 0 of a new game, so the coin count after
    /// a restart tells which copy won.
    /// </summary>
    const int CloudCoins = 20, LocalCoins = 70;

    /// <summary>Signs in, uploads 20 coins, then saves 70 locally only: the local saves are newer than the cloud's.</summary>
    static string PlayAheadOfTheCloud(ServicesFixture f)
    {
        f.StartSignedIn();
        f.data.playerData.coins = CloudCoins;
        f.data.SaveAll(true);
        // The upload runs in the background. The save time file in the cloud is taken as the sign
        // that it is through, and only then may the local progress move ahead.
        f.WaitFor(() => File.Exists(CloudFile(f, CloudServicesManager.SaveTimeKey)));
        f.data.playerData.coins = LocalCoins;
        // A completed level is set as well as the coins, so tests can check that the game data
        // survives and not just the player data.
        f.data.gameData.worlds[0].levels[0].isCompleted = true;
        f.data.SaveAll(false);
        return f.cloud.playerId;
    }

    /// <summary>
    /// The path holds the id of the player signed in at the moment of the call, so use it after a
    /// sign-in and before the next Restart.
    /// </summary>
    static string CloudFile(ServicesFixture f, string key) =>
        Path.Combine(f.cloudFolder, "players", f.cloud.playerId, "save", key + ".json");

    /// <summary>
    /// This path depends on the data folder alone, so it stays the same across restarts, whoever is
    /// signed in.
    /// </summary>
    static string Session(ServicesFixture f) => Path.Combine(f.dataFolder, LocalPlayerAccounts.SessionFileName);

    [Fact]
    public void A_session_that_cannot_be_stored_leaves_the_stored_one_working()
    {
        bool failStore = false;
        // The callback runs at every start and reads failStore then, so a change of the flag takes
        // effect at the next Restart and not in the run in progress.
        using var f = new ServicesFixture(_ =>
        {
            if (failStore) ((LocalPlayerAccounts)OutsideServices.accounts).faults.Fail("StoreSession");
        });
        string player = PlayAheadOfTheCloud(f);
        string stored = File.ReadAllText(Session(f));

        // The sign-in gets a new session from the server, then cannot store it (a kill, a full disk, a folder
        // turned read-only): the device keeps the session it has, which the server still honours.
        failStore = true;
        f.Restart();
        f.StartSignedIn();
        Assert.Equal(player, f.cloud.playerId);
        // Comparing the whole text shows that the failed store neither replaced nor cut short the
        // old file.
        Assert.Equal(stored, File.ReadAllText(Session(f)));
        Assert.Contains(f.Lines(LogLevel.Error), l => l.StartsWith("The session file") && l.EndsWith("the session stored before stays in use."));

        failStore = false;
        f.Restart();
        f.StartSignedIn();
        // This message proves that the old session was used again. On that route nothing is
        // fetched from the cloud, so the 70 local coins stay.
        Assert.Contains("Token exists. Signing-in anonymously...", f.AllLines());
        Assert.DoesNotContain("Overriding local data...", f.AllLines());
        Assert.Equal(player, f.cloud.playerId);
        Assert.Equal(LocalCoins, f.data.playerData.coins);
        Assert.Empty(f.Lines(LogLevel.Error));
        // Three sign-ins have happened by now, yet the cloud may hold one session file only: the
        // session that could not be stored must not pile up beside the others.
        Assert.Single(Directory.GetFiles(Path.Combine(f.cloudFolder, "sessions")));
    }

    /// <summary>
    /// Each case makes the session unusable in another way: no file, JSON cut off in the middle, a
    /// number where the token text belongs, a fifo or a folder at the path, and a read that is
    /// denied. All of them must end in the same decision to keep the local saves.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    [InlineData("wrong types")]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("unreadable")]
    public void Without_a_session_an_older_cloud_copy_never_replaces_newer_local_saves(string session)
    {
        bool deny = false;
        // The path is known only after the first sign-in. The callback captures the variable, and
        // deny stays false until the path has been filled in.
        string? path = null;
        using var f = new ServicesFixture(_ =>
        {
            // The fault answers for the session file alone. Any other path gets null, which lets
            // the read go on, so the saves still load.
            if (deny) StorageFaults.onRead = p => p == path ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null;
        });
        PlayAheadOfTheCloud(f);
        path = Session(f);
        string pd = File.ReadAllText(Path.Combine(f.dataFolder, "pd"));

        f.Restart();
        // The file is changed after Restart, so the sign-in of the new run is the one that meets
        // it. The "unreadable" case restarts once more, because its fault is installed by the
        // callback that runs at a start.
        switch (session)
        {
            case "missing": File.Delete(path); break;
            case "damaged": File.WriteAllText(path, "{\"playerId\":\"x\",\"sessionTo"); break;
            case "wrong types": File.WriteAllText(path, "{\"sessionToken\":12}"); break;
            case "unreadable": deny = true; f.Restart(); break;
            default: SpecialFiles.Put(path, session); break;
        }
        f.StartSignedIn();

        string[] lines = f.AllLines();
        // This line shows that the restore was really attempted. The next check shows that it then
        // compared the save times and kept the local side.
        Assert.Contains("Overriding local data...", lines);
        Assert.Contains(lines, l => l.StartsWith("The local saves are kept: they were saved ") && l.Contains(", not before the cloud copy (saved "));
        Assert.Equal(LocalCoins, f.data.playerData.coins);
        Assert.True(f.data.gameData.worlds[0].levels[0].isCompleted);
        Assert.Equal(pd, File.ReadAllText(Path.Combine(f.dataFolder, "pd")));
        Assert.DoesNotContain(lines, l => l.StartsWith("Unhandled error"));
        if (session != "missing")
        {
            // Damaged like any file: logged once, and kept (moved aside when it is a file).
            Assert.Single(f.Lines(LogLevel.Error), l => l.StartsWith("The session file " + path) && !l.Contains("could not be written"));
            if (session is "damaged" or "wrong types" or "unreadable")
                Assert.Single(Directory.GetFiles(f.dataFolder, LocalPlayerAccounts.SessionFileName + ".corrupt-*"));
        }
    }

    [Fact]
    public void A_newer_cloud_copy_replaces_the_local_saves_after_copying_them_aside()
    {
        using var f = new ServicesFixture();
        f.StartSignedIn();
        f.data.playerData.coins = 5;
        f.data.SaveAll(false);
        string localPd = File.ReadAllText(Path.Combine(f.dataFolder, "pd"));

        // Another device of the same player saved later.
        PlayerData other = PlayerData.Initialize();
        other.coins = 50;
        // SaveAll(false) uploaded nothing, so the player's save folder may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(CloudFile(f, "playerData"))!);
        File.WriteAllText(CloudFile(f, "playerData"), DataJson.ToJson(other));
        // The cloud's time is derived from the local save time plus five minutes and not from the
        // clock, so it is newer however fast the test runs.
        File.WriteAllText(CloudFile(f, CloudServicesManager.SaveTimeKey), SaveTime.ToJson(f.data.saves.savedAt!.Value.AddMinutes(5)));

        f.Restart();
        // Without a session the sign-in goes through the game account, which is the route that may
        // restore the cloud copy.
        File.Delete(Session(f));
        f.StartSignedIn();

        Assert.Equal(50, f.data.playerData.coins);
        string[] lines = f.AllLines();
        Assert.Contains(lines, l => l.StartsWith("The cloud copy replaces the local saves: the cloud copy (saved ") && l.Contains("is newer than the local saves"));
        string copy = Assert.Single(Directory.GetFiles(f.dataFolder, "pd.before-cloud-*"));
        Assert.Equal(localPd, File.ReadAllText(copy));
        Assert.Contains(lines, l => l.StartsWith("The local saves were copied to ") && l.Contains(copy));
        // The file is read back too, since a restore kept only in memory would be lost at the next
        // start.
        Assert.Equal(50, DataUtilities.LoadBinaryFormat64<PlayerData>(Path.Combine(f.dataFolder, "pd")).coins);
        // The restored saves carry the cloud copy's time: the same copy never wins twice.
        Assert.Equal(f.data.saves.savedAt, SaveTimeOf(Path.Combine(f.dataFolder, SaveStore.SaveTimeFileName)));
        // The restore saves locally only. Uploading again what was just downloaded would be
        // pointless work.
        Assert.DoesNotContain(lines, l => l.EndsWith("On cloud? True"));
    }

    static DateTime? SaveTimeOf(string path) => SaveTime.TryParse(File.ReadAllText(path), out DateTime t) ? t : null;

    /// <summary>
    /// A time that cannot be read counts like a missing one, so the last two cases expect the same
    /// reason in the log.
    /// </summary>
    [Theory]
    [InlineData("cloud copy without a time", "the cloud copy carries no save time")]
    [InlineData("local saves without a time", "they carry no save time")]
    [InlineData("damaged local time", "they carry no save time")]
    public void A_copy_of_unknown_age_never_replaces_progress(string setting, string why)
    {
        using var f = new ServicesFixture();
        PlayAheadOfTheCloud(f);
        string time = Path.Combine(f.dataFolder, SaveStore.SaveTimeFileName);
        switch (setting)
        {
            case "cloud copy without a time":
                // Uploaded by a game from before the save times, and "newer" by nothing it can show.
                File.Delete(CloudFile(f, CloudServicesManager.SaveTimeKey));
                break;
            case "local saves without a time":
                File.Delete(time);
                break;
            default:
                File.WriteAllText(time, "{\"savedAt\":\"soon\"}");
                break;
        }

        f.Restart();
        File.Delete(Session(f));
        f.StartSignedIn();

        Assert.Equal(LocalCoins, f.data.playerData.coins);
        Assert.Contains(f.AllLines(), l => l.StartsWith("The local saves are kept: " + why));
        // Saves are copied aside only ahead of a replacement, so here there must be no copy.
        Assert.Empty(Directory.GetFiles(f.dataFolder, "*.before-cloud-*"));
    }

    /// <summary>
    /// With claimed true, the player's folder still names its game account and the link can be
    /// rebuilt from it. With false that record is deleted, and the sign-in has to be refused.
    /// </summary>
    [Theory]
    [InlineData("garbage", true)]
    [InlineData("folder", true)]
    [InlineData("no such player", true)]
    [InlineData("garbage", false)]
    [InlineData("fifo", false)]
    public void A_damaged_account_link_is_set_aside_and_never_linked_to_a_new_empty_player(string damage, bool claimed)
    {
        using var f = new ServicesFixture();
        string player = PlayAheadOfTheCloud(f);
        string link = Path.Combine(f.cloudFolder, "game-accounts", GameAccount.OfCurrentUser().id + ".json");
        string players = Path.Combine(f.cloudFolder, "players");
        // A player linked before the players recorded their account cannot be found again from the player's side.
        if (!claimed) File.Delete(Path.Combine(players, player, "game-account.json"));
        switch (damage)
        {
            case "garbage": File.WriteAllText(link, "{\"playerId\":"); break;
            // This is well-formed JSON naming a player that has no folder, so the damage shows
            // only when the player is looked up.
            case "no such player": File.WriteAllText(link, "{\"playerId\":\"" + new string('a', 28) + "\"}"); break;
            default: SpecialFiles.Put(link, damage); break;
        }

        // The first start meets the damage and the second meets what the first left behind. The
        // session is deleted each time, because a successful sign-in stores a new one and the link
        // would then not be needed.
        for (int start = 0; start < 2; start++)
        {
            f.Restart();
            File.Delete(Session(f));
            f.StartSignedIn();

            // A new empty player would show up as a second folder here.
            Assert.Equal([player], Directory.GetDirectories(players).Select(Path.GetFileName));
            Assert.Equal(LocalCoins, f.data.playerData.coins);
            Assert.DoesNotContain(f.AllLines(), l => l.StartsWith("Unhandled error"));
            if (claimed)
            {
                Assert.Equal(player, f.cloud.playerId);
                string account = GameAccount.OfCurrentUser().id;
                // A folder in the link's place cannot be overwritten, so the error returns at both
                // starts. Other damage is repaired at the first start, so the warning is expected
                // only then.
                if (damage == "folder") Assert.Contains(f.Lines(LogLevel.Error), l => l.StartsWith($"The link of game account {account} could not be written again"));
                else if (start == 0) Assert.Contains(f.Lines(LogLevel.Warning), l => l == $"The game account {account} is linked again to player {player}, which records it as its own.");
            }
            else
            {
                Assert.False(f.cloud.isSignedIn);
                Assert.Contains(f.Lines(LogLevel.Error), l => l.Contains("AuthenticationException") && l.Contains("the sign-in is refused rather than start an empty player"));
            }
        }
        // One file set aside after two starts shows that the second start found no damaged link to
        // move again.
        if (damage is "garbage" or "no such player")
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(link)!, Path.GetFileName(link) + ".corrupt-*"));
    }

    /// <summary>
    /// The first two cases put only the progress out of range at level 1, the third only the level
    /// with progress 0. All are reported with the same message.
    /// </summary>
    [Theory]
    [InlineData(1e20f, 1)]
    [InlineData(1.5f, 1)]
    [InlineData(0f, 20_000)]
    public void A_cloud_copy_with_absurd_experience_is_refused(float progress, int level)
    {
        using var f = new ServicesFixture();
        f.StartSignedIn();
        PlayerData absurd = PlayerData.Initialize();
        absurd.coins = 99;
        // Length and reward follow the level, for example 1 and 10 for level 1, or 20,000 and
        // 200,000 for level 20,000.
        absurd.level = new PlayerLevel(level, level, progress, 10 * level);
        Directory.CreateDirectory(Path.GetDirectoryName(CloudFile(f, "playerData"))!);
        File.WriteAllText(CloudFile(f, "playerData"), DataJson.ToJson(absurd));

        f.Restart();
        // This removes the session and the saves, so the sign-in tries to restore and no local
        // save can win by its age. Only the check of the data can keep the 99 coins out.
        f.DeleteLocalData();
        f.StartSignedIn();

        Assert.Equal(0, f.data.playerData.coins);
        Assert.Contains(f.Lines(LogLevel.Error), l => l == "The cloud's player data is not valid (level out of range); the local progress is kept.");
    }
}
