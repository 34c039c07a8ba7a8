/*
 * Follows the game's sign-in and cloud saves from one start to the next: the first start, a
 * restore after a wipe, an expired session, failing services, damaged cloud data and failed
 * uploads, along with the leaderboard and the ids allowed in file names. A typical test calls
 * StartSignedIn, plays and saves, calls Restart, changes the files, and signs in again to see
 * which route the log reports and which coins remain. Uploads and score reports run in the
 * background, so tests wait for a file or a log line, or advance the host, before they check the
 * result.
 */
using Brood.Art;
using Brood.Data;
using Brood.Platform;
using Brood.Platform.Local;
using Nest.Core;

namespace Brood.Tests.Services;

public class CloudServicesTests
{
    /// <summary>
    /// Fills both records, coins in the player data and cookies with a completed level in the game
    /// data, so a restore that brings back just one of them is noticed. Coins are added to what is
    /// there, while cookies are overwritten.
    /// </summary>
    static void Play(DataManager data, int coins, int cookies)
    {
        data.playerData.coins += coins;
        data.playerData.coinsSinceBeginning += coins;
        data.gameData.worlds[0].levels[0].cookies = cookies;
        data.gameData.worlds[0].levels[0].isCompleted = true;
    }

    [Fact]
    public void A_new_device_restores_the_cloud_copy_once_then_signs_in_with_its_own_session()
    {
        using var f = new ServicesFixture();

        // First start ever: no session, the desktop's game account signs in and the cloud has nothing yet.
        f.StartSignedIn();
        string player = f.cloud.playerId;
        Assert.NotEmpty(player);
        // The whole list is compared in order, so an extra, missing or moved message fails the
        // test. Lines that begin with a bracket are left out first.
        Assert.Equal(
        [
            "Authentication in gaming account is successful.", "Signing-in...",
            "Token doesn't exist. Player is authenticated with gaming provider. Signing-in with that...",
            "Sign in succeeded!", "Player ID: " + player, "Signed in to the local game services as " + GameAccount.OfCurrentUser().displayName + ".",
            "Overriding local data...", "There's no data to fetch from Cloud for this player. Can't override.",
        ], f.AllLines().Where(l => !l.StartsWith('[')));
        string session = Path.Combine(f.dataFolder, LocalPlayerAccounts.SessionFileName);
        // The session file lets its holder sign in, so only its owner may read or write it.
        // Windows has no Unix file modes and the call would throw there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(session));
        // The token is read from the device's session file and searched for in every cloud file:
        // the cloud must not hold it as plain text.
        Assert.DoesNotContain(Directory.GetFiles(f.cloudFolder, "*", SearchOption.AllDirectories),
            path => File.ReadAllText(path).Contains(System.Text.Json.JsonDocument.Parse(File.ReadAllText(session)).RootElement.GetProperty("sessionToken").GetString()!));
        Play(f.data, 30, 7);
        f.data.SaveAll(true);
        // The upload has to reach the disk before the restart, or the next start could find
        // nothing to restore.
        f.WaitFor(() => File.Exists(Path.Combine(f.cloudFolder, "players", player, "save", "gameData.json")));

        // The player wipes the game; the next start finds no session and restores the cloud copy.
        f.Restart();
        // The wipe takes the session along with the saves, which is what sends the next sign-in
        // through the game account.
        f.DeleteLocalData();
        f.StartSignedIn();
        Assert.Equal(player, f.cloud.playerId);
        Assert.Equal(30, f.data.playerData.coins);
        Assert.Equal(7, f.data.gameData.worlds[0].levels[0].cookies);
        // The restored records must be on disk as well as in memory, since the next start loads
        // them from there.
        Assert.True(f.LocalFile("pd") && f.LocalFile("gd"));
        string[] lines = f.AllLines();
        Assert.Contains("Saving playerData. On cloud? False", lines);
        Assert.Contains("Saving gameData. On cloud? False", lines);
        Assert.DoesNotContain(lines, l => l.EndsWith("On cloud? True"));

        // From now on the device's own session is used and nothing is downloaded.
        f.Restart();
        f.StartSignedIn();
        lines = f.AllLines();
        Assert.Contains("Token exists. Signing-in anonymously...", lines);
        Assert.DoesNotContain("Overriding local data...", lines);
        Assert.Equal(player, f.cloud.playerId);
        // Nothing was downloaded in this run, so these 30 coins come from the files the restore
        // wrote.
        Assert.Equal(30, f.data.playerData.coins);
        Assert.Empty(f.Lines(LogLevel.Error));
    }

    [Fact]
    public void Signed_out_uploads_only_log_and_the_files_are_written_anyway()
    {
        // The option is set in the callback because it has to be in place before the managers
        // start. With no session and no game account there is no way left to sign in.
        using var f = new ServicesFixture(m => OutsideServices.options.gameAccount = false);
        f.StartSignedIn();
        Assert.Equal(
        [
            "Failed to to authorize localUser in gaming account.",
        ], f.Lines(LogLevel.Warning));
        Assert.Contains("Authentication session token doesn't exists and player is not authenticated in native gaming service. Can't sign in.", f.AllLines());

        // Three ways of saving are tried, since each has its own message when nobody is signed in.
        f.data.SaveAll(true);
        f.data.SaveGame(true);
        f.data.AddCoins(5);
        // The steps give the save set off by AddCoins time to run before the log is read.
        f.host.Step(20);
        string[] info = f.Lines(LogLevel.Info);
        Assert.Contains("Not signed in. Cannot save data to the cloud", info);
        Assert.Contains("Not signed in. Cannot save game data to the cloud", info);
        Assert.Contains("Not signed in. Cannot save player data to the cloud", info);
        Assert.True(f.LocalFile("pd") && f.LocalFile("gd"));
        // Not even an empty folder may appear in the cloud for a player who never signed in.
        Assert.False(Directory.Exists(Path.Combine(f.cloudFolder, "players")));
    }

    [Fact]
    public void An_expired_session_is_dropped_and_the_next_start_signs_in_through_the_game_account()
    {
        var clock = DateTime.UtcNow;
        // The lambda reads the captured variable at each call, so moving clock forward ages the
        // session without any waiting, also after a Restart.
        using var f = new ServicesFixture(m => OutsideServices.cloud.utcNow = () => clock);
        f.StartSignedIn();
        string player = f.cloud.playerId;

        clock += TimeSpan.FromDays(400);
        f.Restart();
        f.StartSignedIn();
        // The start that finds the session expired does not fall back to the game account. It
        // drops the session file and stays signed out, and the missing file makes the next start
        // take the other route.
        Assert.False(f.cloud.isSignedIn);
        Assert.Contains("Player session could not be refreshed and expired.", f.Lines(LogLevel.Info));
        Assert.Contains(f.Lines(LogLevel.Error), l => l.Contains("AuthenticationException") && l.Contains("expired"));
        Assert.False(f.LocalFile(LocalPlayerAccounts.SessionFileName));

        f.Restart();
        f.StartSignedIn();
        Assert.Contains("Token doesn't exist. Player is authenticated with gaming provider. Signing-in with that...", f.Lines(LogLevel.Info));
        // The game account is still linked to the same player, so losing the session does not lose
        // the cloud progress.
        Assert.Equal(player, f.cloud.playerId);
    }

    /// <summary>
    /// A null record means that its file is not written, and "valid" is replaced by a good player
    /// record below. A null error means that no error may be logged: in the last case there is game
    /// data without player data, which counts as nothing to fetch.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":", null, "player data is not valid")]
    [InlineData("[1,2]", null, "player data is not valid")]
    [InlineData("null", null, "player data is not valid")]
    [InlineData("{\"level\":{\"level\":0,\"length\":1,\"progress\":0,\"reward\":10},\"coins\":99}", null, "player data is not valid")]
    [InlineData("{\"coins\":99,\"gems\":-4}", null, "player data is not valid")]
    [InlineData("valid", "{\"worlds\":[{\"index\":0,\"levels\":[{\"index\":0,\"cookies\":-3}]}]}", "game data is not valid")]
    [InlineData("valid", "{\"worlds\":\"many\"}", "game data is not valid")]
    [InlineData("valid", "{\"worlds\":[]}", "game data is not valid")] // fewer worlds than the game
    [InlineData(null, "{\"worlds\":[{\"index\":0,\"levels\":[{\"index\":0,\"cookies\":9,\"isCompleted\":true}]}]}", null)]
    public void Damaged_cloud_data_changes_nothing_locally(string? playerJson, string? gameJson, string? error)
    {
        using var f = new ServicesFixture();
        f.StartSignedIn();
        string saves = Path.Combine(f.cloudFolder, "players", f.cloud.playerId, "save");
        Directory.CreateDirectory(saves);
        if (playerJson == "valid")
        {
            PlayerData rich = PlayerData.Initialize();
            // The good record carries 99 coins so that a half restore shows. If the player data
            // were applied before the game data was refused, the coins below would be 99 and not
            // 0.
            rich.coins = 99;
            playerJson = DataJson.ToJson(rich);
        }
        if (playerJson != null) File.WriteAllText(Path.Combine(saves, "playerData.json"), playerJson);
        if (gameJson != null) File.WriteAllText(Path.Combine(saves, "gameData.json"), gameJson);

        f.Restart();
        f.DeleteLocalData();
        f.StartSignedIn();
        Assert.Equal(0, f.data.playerData.coins);
        Assert.Equal(0, f.data.gameData.worlds[0].levels[0].cookies);
        // A refused restore may not write either file, or the next start would load a record that
        // never passed the check.
        Assert.False(f.LocalFile("pd") || f.LocalFile("gd"));
        if (error == null)
        {
            Assert.Contains("There's no data to fetch from Cloud for this player. Can't override.", f.Lines(LogLevel.Info));
            Assert.Empty(f.Lines(LogLevel.Error));
        }
        else
        {
            Assert.Contains(f.Lines(LogLevel.Error), l => l.Contains(error) && l.EndsWith("the local progress is kept."));
        }
    }

    /// <summary>
    /// A null error marks the case where the game account merely declines. That gives a warning and
    /// the usual signed-out message, while the other cases log an error.
    /// </summary>
    [Theory]
    [InlineData("accounts", "Initialize", "Unhandled error in an asynchronous task: ")]
    [InlineData("accounts", "SignInWithGameServices", "RequestFailedException")]
    [InlineData("games", "RequestServerSideAccess", "AuthenticationException")]
    [InlineData("games", "Authenticate", null)]
    public void A_failing_sign_in_leaves_the_player_signed_out_on_local_data(string service, string operation, string? error)
    {
        using var f = new ServicesFixture(m =>
        {
            // The fault is armed in the callback, before the sign-in begins, on the service that
            // the case names.
            ServiceFaults faults = service == "accounts"
                ? ((LocalPlayerAccounts)OutsideServices.accounts).faults
                : ((LocalGameServices)OutsideServices.gameServices).faults;
            faults.Fail(operation);
        });
        f.StartSignedIn();
        Assert.False(f.cloud.isSignedIn);
        Assert.Equal("", f.cloud.playerId);
        Assert.False(f.LocalFile(LocalPlayerAccounts.SessionFileName));
        if (error == null)
        {
            Assert.Contains("Failed to to authorize localUser in gaming account.", f.Lines(LogLevel.Warning));
            Assert.Contains("Authentication session token doesn't exists and player is not authenticated in native gaming service. Can't sign in.", f.Lines(LogLevel.Info));
        }
        else
        {
            Assert.Contains(f.Lines(LogLevel.Error), l => l.Contains(error));
        }
        // Local saving must go on working after the failed sign-in.
        f.data.SaveAll(true);
        Assert.True(f.LocalFile("pd"));
    }

    [Fact]
    public void A_failed_upload_is_logged_and_the_next_save_sends_the_whole_record()
    {
        using var f = new ServicesFixture();
        f.StartSignedIn();
        ((LocalCloudSave)OutsideServices.cloudSave).faults.Fail("Save", times: 1);
        // AddCoins leads to a save and an upload without a call to SaveAll, and advancing the host
        // lets them run. The fault is set for one time, so it hits this upload and not the next.
        f.data.AddCoins(10);
        f.host.Advance(2);
        Assert.Contains(f.Lines(LogLevel.Error), l => l.StartsWith("Unhandled error in an asynchronous task: ") && l.Contains("RequestFailedException"));
        Assert.True(f.LocalFile("pd"));

        f.data.AddCoins(5);
        f.host.Advance(2);
        string cloudPlayer = File.ReadAllText(Path.Combine(f.cloudFolder, "players", f.cloud.playerId, "save", "playerData.json"));
        // The cloud holds 10 + 5 = 15 although the upload of the 10 failed. Each upload carries
        // the full total and not the change, so the failed one need not be repeated.
        Assert.Equal(15, DataJson.FromJson<PlayerData>(cloudPlayer).coins);
    }

    [Fact]
    public void The_leaderboard_button_shows_the_loading_indicator_until_the_game_account_answers()
    {
        // The loading canvas and the service screens are made from templates, which must be
        // registered before they are shown.
        using var f = new ServicesFixture(m =>
        {
            UiContent.Register();
            ServiceScreens.Register();
        });
        f.data.Load();
        var games = (LocalGameServices)OutsideServices.gameServices;
        f.cloud.ShowGamingAccount();
        // This is checked straight after the call, since the indicator may be gone once the host
        // has run on.
        Assert.NotNull(GameObject.Find("Loading Canvas(Clone)"));
        f.WaitFor(() => f.cloud.running.IsCompleted);
        // One more step lets the removal of the canvas take effect before it is searched for
        // again.
        f.host.Step();
        Assert.Null(GameObject.Find("Loading Canvas(Clone)"));
        Assert.NotNull(games.leaderboard);

        // A score reported after a save shows on the board, best first.
        games.leaderboard!.Close();
        f.data.AddCoins(40);
        // The score is sent in the background. Opening the board before this message could show it
        // without the entry.
        f.WaitFor(() => f.Lines(LogLevel.Info).Contains("Score reported successfully"));
        f.cloud.ShowGamingAccount();
        LeaderboardEntry top = Assert.Single(games.leaderboard!.entries);
        Assert.Equal((1, 40L, true), (top.rank, top.score, top.isLocalPlayer));
    }

    /// <summary>
    /// Letters, digits and underscores pass. A dot, a slash, a backslash or a colon is refused, and
    /// so is an empty id, because an id becomes part of a path and "../pd" would lead out of its
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("playerData", true)]
    [InlineData("gameData_2", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../pd", false)]
    [InlineData("a/b", false)]
    [InlineData("c:\\x", false)]
    [InlineData("saves.json", false)]
    public void Only_plain_identifiers_reach_file_names(string id, bool valid)
    {
        Assert.Equal(valid, LocalCloud.IsValidId(id));
        var cloud = new LocalCloud(Path.Combine(Path.GetTempPath(), "never-written"));
        // PlayerFolder must make the same check itself, so a caller that forgot IsValidId still
        // gets an exception and no path.
        if (!valid) Assert.Throws<ArgumentException>(() => cloud.PlayerFolder(id));
    }
}
