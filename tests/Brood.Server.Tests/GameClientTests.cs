/*
 * Runs the headless game against a started server and checks what survives moves between data
 * folders, restarts, outages and lost answers. A test makes a Machine for the folders and a
 * ServerGame on one of them, signs in, then acts through the game's managers or its ad network.
 * Replies arrive while the game steps, so WaitFor and UploadsDone come before the checks, which
 * read the game's log, its local files and the server's own copy. The managers and OutsideServices
 * are statics, so one ServerGame must be disposed before the next is built. Direct calls to the
 * server go through Off.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Brood.Data;
using Brood.Platform;
using Brood.Platform.Local;
using Brood.Platform.Remote;
using Brood.Server.Tests.Kit;
using Brood.Services;
using Nest.Core;

namespace Brood.Server.Tests;

/// <summary>The game's own account, cloud save and leaderboard clients, headless, against the real server.</summary>
public class GameClientTests
{
    /// <summary>
    /// The same id the game is configured with, so that the score posted by hand lands on the board
    /// the game later opens.
    /// </summary>
    const string Board = ServiceSettings.leaderboardId;

    /// <summary>
    /// The only way from the first data folder to the second is the server: the folders share a
    /// parent, and so a game account, but no save files.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public void Two_data_folders_on_one_machine_share_one_players_progress_and_one_leaderboard(string engine)
    {
        using TestServer server = Off(() => TestServer.StartAsync(engine));
        using var machine = new ServerGame.Machine();
        // Someone else is on the board already.
        (_, string fox) = Off(server.NewPlayerAsync);
        // A score of 30 stays below what the player reaches, which puts Fox at rank 2 in the final
        // check.
        Off(() => server.SendAsync(HttpMethod.Post, $"v1/leaderboards/{Board}/scores", fox, new { score = 30, name = "Fox" }));

        string player;
        // The block disposes the first game before the second is built, since both set the same
        // static options and data path.
        using (var first = new ServerGame(server.address, machine.DataFolder("first")))
        {
            first.StartSignedIn();
            player = first.cloud.playerId;
            Assert.Contains("There's no data to fetch from Cloud for this player. Can't override.", first.Lines());
            // Writes the field directly, past AddCoins: these 40 count towards the balance of 60
            // but not towards the score on the board.
            first.data.playerData.coins = 40;
            first.data.gameData.worlds[0].levels[0].isCompleted = true;
            first.data.gameData.worlds[0].levels[0].cookies = 3;
            first.data.AddCoins(20);
            first.UploadsDone();
            first.WaitFor(() => first.Lines().Contains("Score reported successfully"), "the score was never reported");
            first.data.SaveAll(true);
            // The block's end stops this run, and an upload still waiting would stay in the first
            // folder, where the second game can't see it.
            first.UploadsDone();
        }

        using var second = new ServerGame(server.address, machine.DataFolder("second"));
        second.StartSignedIn();
        Assert.Equal(player, second.cloud.playerId);
        Assert.Contains(second.Lines(), l => l.StartsWith("The cloud copy replaces the local saves: the local saves hold a new game"));
        Assert.Equal(60, second.data.playerData.coins);
        Assert.True(second.data.gameData.worlds[0].levels[0].isCompleted);
        Assert.Equal(3, second.data.gameData.worlds[0].levels[0].cookies);
        // Reads the file as well as the memory: the cloud copy must have replaced the local save
        // on disk.
        Assert.Equal(60, DataUtilities.LoadBinaryFormat64<PlayerData>(Path.Combine(second.dataFolder, "pd")).coins);

        // The second folder earns more and the board, read from either, shows the one player once.
        second.data.AddCoins(50);
        second.WaitFor(() => second.Lines().Count(l => l == "Score reported successfully") == 1, "the score was never reported");
        second.cloud.ShowGamingAccount();
        IGameServices games = OutsideServices.gameServices;
        second.WaitFor(() => games.leaderboard != null, "the leaderboard never opened");
        // The score is what AddCoins brought in over both folders, 20 + 50 = 70, while the balance
        // is 40 + 20 + 50 = 110. A player counted once per folder would show up as a third entry.
        Assert.Equal([(1, 70L, true), (2, 30L, false)], games.leaderboard!.entries.Select(e => (e.rank, e.score, e.isLocalPlayer)));
        Assert.Equal("Fox", games.leaderboard.entries[1].playerName);
        // The predicate matches any line, so this demands that the run logged no errors at all.
        Assert.DoesNotContain(second.Lines(LogLevel.Error), _ => true);
    }

    /// <summary>
    /// A full hour to either side keeps the seconds the test itself takes from changing which save
    /// is newer.
    /// </summary>
    public static TheoryData<int, bool> OtherDeviceSaves => new()
    {
        // Minutes from now at which the other device saved; whether this device's newer save replaces it.
        { -60, true },
        { 60, false },
    };

    /// <summary>
    /// The game uploads 10 coins, the other device writes 99 over them, then the game saves 20.
    /// With -60 the other save is an hour old and 20 stays in the cloud; with 60 it lies in the
    /// future and 99 stays.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(OtherDeviceSaves))]
    public void When_another_device_wrote_since_the_save_times_decide_which_copy_stays(int minutes, bool oursStays)
    {
        using TestServer server = Off(() => TestServer.StartAsync(TestServer.Sqlite));
        using var machine = new ServerGame.Machine();
        using var game = new ServerGame(server.address, machine.DataFolder("data"));
        game.StartSignedIn();
        game.data.playerData.coins = 10;
        game.data.SaveAll(true);
        // The first save has to be on the server before the slots are read below, or there would
        // be no versions to write against.
        game.UploadsDone();

        // Another device of the same player writes over it, knowing the versions.
        string token = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.dataFolder, RemotePlayerAccounts.SessionFileName)))
            .RootElement.GetProperty("sessionToken").GetString()!;
        // Fetched after the game's upload, so the versions are current and the write below is
        // accepted. The save time goes along with the player data because it is what the two
        // copies are compared by.
        JsonElement slots = Slots(server, token, "playerData,saveTime");
        PlayerData theirs = PlayerData.Initialize();
        theirs.coins = 99;
        DateTime theirTime = DateTime.UtcNow.AddMinutes(minutes);
        HttpResponseMessage wrote = Off(() => server.SendAsync(HttpMethod.Put, "v1/saves", token, new
        {
            slots = new Dictionary<string, object>
            {
                ["playerData"] = new { value = DataJson.ToJson(theirs), expectedVersion = slots.GetProperty("playerData").GetProperty("version").GetInt64() },
                ["saveTime"] = new { value = SaveTime.ToJson(theirTime), expectedVersion = slots.GetProperty("saveTime").GetProperty("version").GetInt64() },
            },
        }));
        // Without this check a refused write would go unnoticed in the -60 case: 20 coins would be
        // in the cloud simply because nothing had competed with them.
        Assert.Equal(HttpStatusCode.OK, wrote.StatusCode);

        game.data.playerData.coins = 20;
        game.data.SaveAll(true);
        // A dropped upload leaves the queue idle too, so this wait ends in both cases.
        game.UploadsDone();

        string cloudCoins = Slots(server, token, "playerData").GetProperty("playerData").GetProperty("value").GetString()!;
        Assert.Equal(oursStays ? 20 : 99, DataJson.FromJson<PlayerData>(cloudCoins).coins);
        Assert.Equal(oursStays ? 0 : 1, game.cloudSave.dropped);
        Assert.Equal(oursStays, !game.Lines().Any(l => l.StartsWith("The cloud holds a save newer than this upload")));
        // The local saves are this device's whatever the cloud keeps.
        Assert.Equal(20, DataUtilities.LoadBinaryFormat64<PlayerData>(Path.Combine(game.dataFolder, "pd")).coins);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Engines), MemberType = typeof(TestServer))]
    public void With_the_server_down_the_game_plays_on_and_its_saves_go_up_once_the_server_is_back(string engine)
    {
        // The port is chosen up front because the game keeps one address across restarts, and the
        // server that comes back must answer there.
        int port = FreePort();
        // Three days is the session lifetime that the four-day jump at the end has to exceed.
        var settings = new Dictionary<string, string?> { ["Brood:SessionDays"] = "3" };
        using TestServer first = Off(() => TestServer.StartAsync(engine, settings, port: port));
        using var machine = new ServerGame.Machine();
        using var game = new ServerGame(first.address, machine.DataFolder("data"));
        game.StartSignedIn();
        string player = game.cloud.playerId;
        // Stopping gives no result, but Off takes work that returns one, hence the 0.
        Off(async () =>
        {
            await first.StopAsync();
            return 0;
        });

        // A start with the server down: the stored session signs in, the saves are local and their upload waits.
        game.Restart();
        game.StartSignedIn();
        Assert.Equal(player, game.cloud.playerId);
        Assert.Contains(game.Lines(), l => l.Contains("can't be reached") && l.Contains("The stored session signs player " + player + " in for this run"));
        // The board opens saying it can't be reached, not as a board without scores.
        game.cloud.ShowGamingAccount();
        game.WaitFor(() => OutsideServices.gameServices.leaderboard != null, "the leaderboard never opened");
        Assert.True(OutsideServices.gameServices.leaderboard!.unreachable);
        OutsideServices.gameServices.leaderboard.Close();
        game.data.playerData.coins = 33;
        game.data.SaveAll(true);
        game.WaitFor(() => game.Lines().Any(l => l.StartsWith("The cloud save could not be uploaded")), "the failed upload was never logged");
        Assert.Equal(33, DataUtilities.LoadBinaryFormat64<PlayerData>(Path.Combine(game.dataFolder, "pd")).coins);
        // A second save while the first still waits. Later one upload goes out and carries 34, so
        // the newer save takes the place of the waiting 33 and doesn't queue behind it.
        game.data.playerData.coins = 34;
        game.data.SaveAll(true);
        Assert.False(game.cloudSave.isIdle);
        // The warning is given once, not at every try.
        game.host.Advance(20);
        Assert.Single(game.Lines(), l => l.StartsWith("The cloud save could not be uploaded"));

        // The run ends before the server is back; the next one, with the server up, sends what waited without a save.
        Assert.True(File.Exists(Path.Combine(game.dataFolder, RemoteCloudSave.UnsentFileName)));
        // The restart comes before the new server is started, so the old run has no chance to send
        // the save itself. The new server shares the first one's clock and is given the first to
        // share with, since the stored session and the player must still be known there.
        game.Restart();
        using TestServer back = Off(() => TestServer.StartAsync(engine, settings, clock: first.clock, sharing: first, port: port));
        game.StartSignedIn();
        game.UploadsDone();
        Assert.Contains("The cloud saves an earlier run could not upload go up now.", game.Lines());
        // Two saves waited, with 33 and 34 coins, and a single upload is counted.
        Assert.Equal(1, game.cloudSave.uploaded);
        Assert.False(File.Exists(Path.Combine(game.dataFolder, RemoteCloudSave.UnsentFileName)));
        string token = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.dataFolder, RemotePlayerAccounts.SessionFileName)))
            .RootElement.GetProperty("sessionToken").GetString()!;
        JsonElement slots = Slots(back, token, "playerData");
        Assert.Equal(34, DataJson.FromJson<PlayerData>(slots.GetProperty("playerData").GetProperty("value").GetString()!).coins);

        // A session left unused past its lifetime is dropped at the next start; the game account signs in again.
        back.clock.Advance(TimeSpan.FromDays(4));
        game.Restart();
        game.StartSignedIn();
        Assert.Contains("Player session could not be refreshed and expired.", game.Lines());
        Assert.False(game.cloud.isSignedIn);
        Assert.False(File.Exists(Path.Combine(game.dataFolder, RemotePlayerAccounts.SessionFileName)));
        // The start before this one only dropped the session and stayed signed out. This one finds
        // no session file and signs in by the game account, which leads to the same player.
        game.Restart();
        game.StartSignedIn();
        Assert.Equal(player, game.cloud.playerId);
    }

    [Fact]
    public void A_new_device_with_the_server_down_plays_on_local_saves()
    {
        using var machine = new ServerGame.Machine();
        // Nothing listens on this port, so the sign-in has neither a server nor a stored session
        // to fall back on.
        using var game = new ServerGame(new Uri($"http://127.0.0.1:{FreePort()}/"), machine.DataFolder("data"));
        game.StartSignedIn();
        Assert.False(game.cloud.isSignedIn);
        game.data.playerData.coins = 12;
        game.data.SaveAll(true);
        Assert.Contains("Not signed in. Cannot save data to the cloud", game.Lines());
        Assert.Equal(12, DataUtilities.LoadBinaryFormat64<PlayerData>(Path.Combine(game.dataFolder, "pd")).coins);
        Assert.DoesNotContain(game.Lines(), l => l.StartsWith("Unhandled error"));
    }

    [Fact]
    public void Offerwall_credits_earned_while_the_server_is_down_are_paid_once_it_answers()
    {
        int port = FreePort();
        using TestServer first = Off(() => TestServer.StartAsync(TestServer.Sqlite, port: port));
        using var machine = new ServerGame.Machine();
        using var game = new ServerGame(first.address, machine.DataFolder("data"));
        LocalAdNetwork network = SignedInWithAds(game);
        // The cast is a check as well: it throws if the ad network was given another kind of
        // credit store.
        var credits = (RemoteOfferwallCredits)network.creditStore!;
        // Later checks compare with this balance, so they don't depend on how many coins a new
        // game starts with.
        int coins = game.data.GetPlayerCoins();
        Off(async () =>
        {
            await first.StopAsync();
            return 0;
        });

        network.Credit(25);
        game.WaitFor(() => game.Lines().Any(l => l.StartsWith("The offerwall credits wait to go up")), "the failed credit was never logged");
        Assert.Equal(25, credits.unsent);
        network.GetOfferwallCredits();
        game.WaitFor(() => game.Lines().Contains("I got GetOfferwallCreditsFailedEvent, code :  1020, description : Offerwall - credits request failed"), "the failed collection was never reported");
        // A failed collection must leave the balance alone; the 25 are still held as unsent.
        Assert.Equal(coins, game.data.GetPlayerCoins());

        using TestServer back = Off(() => TestServer.StartAsync(TestServer.Sqlite, sharing: first, port: port));
        network.GetOfferwallCredits();
        game.WaitFor(() => game.data.GetPlayerCoins() == coins + 25, "the credits were never paid");
        Assert.Equal(0, credits.unsent);
        // Paid once: the server holds nothing more for this player.
        network.GetOfferwallCredits();
        // A payment that must not happen offers no condition to wait for. So game time passes, the
        // outstanding answers come in, and another half second lets a wrong payment show in the
        // balance.
        game.host.Advance(1.5);
        game.WaitFor(() => OutsideServices.server!.awaitingAnswers == 0, "the second collection never came back");
        game.host.Advance(0.5);
        Assert.Equal(coins + 25, game.data.GetPlayerCoins());
    }

    [Fact]
    public void A_collection_whose_answer_is_lost_is_asked_again_and_pays_its_credits_once()
    {
        using var f = new LosingOneAnswer("/v1/offerwall/credits/collect");
        ServerGame game = f.game;
        f.network.Credit(25);
        // The credits must be on the server before the collection is armed to fail, or the lost
        // answer would have had nothing to pay out.
        game.WaitFor(() => f.credits.unsent == 0 && OutsideServices.server!.awaitingAnswers == 0, "the credits never went up");

        // The server pays the 25 credits out, but its answer never arrives.
        f.LoseNext();
        f.network.GetOfferwallCredits();
        game.WaitFor(() => game.Lines().Any(l => l.StartsWith("I got GetOfferwallCreditsFailedEvent")), "the lost answer was never reported");
        Assert.Equal(f.coins, game.data.GetPlayerCoins());
        // The collection's name stays on disk while its answer is missing, which lets a later run
        // repeat the same request.
        Assert.True(File.Exists(Path.Combine(game.dataFolder, RemoteOfferwallCredits.CollectingFileName)));

        // Asked again, in a later run, by the same name: the same credits, and then nothing more.
        game.Restart();
        // The network and credits held by the fixture belong to the run that ended, so the new
        // run's network is fetched here. The starting balance still holds, as nothing was paid.
        LocalAdNetwork network = SignedInWithAds(game);
        network.GetOfferwallCredits();
        game.WaitFor(() => game.data.GetPlayerCoins() == f.coins + 25, "the credits were never paid");
        network.GetOfferwallCredits();
        game.host.Advance(1.5);
        game.WaitFor(() => OutsideServices.server!.awaitingAnswers == 0, "the last collection never came back");
        game.host.Advance(0.5);
        Assert.Equal(f.coins + 25, game.data.GetPlayerCoins());
        // Once answered, the name has to go, so that a later collection isn't taken for a repeat
        // of this one.
        game.WaitFor(() => !File.Exists(Path.Combine(game.dataFolder, RemoteOfferwallCredits.CollectingFileName)), "the answered collection kept its name");
    }

    [Fact]
    public void A_credit_report_whose_answer_is_lost_is_sent_again_and_counted_once()
    {
        using var f = new LosingOneAnswer("/v1/offerwall/credits");
        ServerGame game = f.game;

        // The server counts the 25 credits, but its answer never arrives: they wait, under the report's name.
        f.LoseNext();
        f.network.Credit(25);
        game.WaitFor(() => game.Lines().Any(l => l.StartsWith("The offerwall credits wait to go up")), "the lost answer was never logged");
        Assert.Equal(25, f.credits.unsent);
        // New credits arrive while the earlier report is unconfirmed. The right total is 30:
        // counting the repeat twice would give 55, and losing the 5 in the repeated report would
        // give 25.
        f.network.Credit(5);
        game.WaitFor(() => f.credits.unsent == 0 && OutsideServices.server!.awaitingAnswers == 0, "the credits never went up");

        f.network.GetOfferwallCredits();
        game.WaitFor(() => game.data.GetPlayerCoins() == f.coins + 30, "the credits were never paid");
        // One more second of game time, so that a second payment would show before the balance is
        // compared.
        game.host.Advance(1);
        Assert.Equal(f.coins + 30, game.data.GetPlayerCoins());
    }

    /// <summary>The game signed in with its ad network up, against a server that, once told to, carries out the
    /// next request to one address and drops its answer.</summary>
    sealed class LosingOneAnswer : IDisposable
    {
        /// <summary>
        /// 1 while an answer is to be lost, else 0. The test sets it and the server's request
        /// handling clears it, so both go through Interlocked.
        /// </summary>
        int armed;
        readonly TestServer server;
        readonly ServerGame.Machine machine = new();
        public readonly ServerGame game;
        public readonly LocalAdNetwork network;
        public readonly RemoteOfferwallCredits credits;
        public readonly int coins;

        public LosingOneAnswer(string path)
        {
            // The server comes first because the game needs its address. The path must match in
            // full, so the credits address doesn't catch the collect address below it. The
            // exchange runs only on a match and returns 1 once, so one LoseNext costs one answer,
            // and signing in loses none.
            server = Off(() => TestServer.StartAsync(TestServer.Sqlite,
                loseAnswer: http => http.Request.Path == path && Interlocked.Exchange(ref armed, 0) == 1));
            game = new ServerGame(server.address, machine.DataFolder("data"));
            network = SignedInWithAds(game);
            credits = (RemoteOfferwallCredits)network.creditStore!;
            coins = game.data.GetPlayerCoins();
        }

        public void LoseNext() => Interlocked.Exchange(ref armed, 1);

        /// <summary>
        /// The game goes first, while its folder and server still exist; then the folder is
        /// deleted, and the server stops last.
        /// </summary>
        public void Dispose()
        {
            game.Dispose();
            machine.Dispose();
            server.Dispose();
        }
    }

    /// <summary>Starts the game signed in, with its ad network up.</summary>
    static LocalAdNetwork SignedInWithAds(ServerGame game)
    {
        game.StartSignedIn();
        // Counted after the sign-in, so that the wait below needs a new line and isn't met by one
        // already in the log.
        int before = game.Lines().Count(l => l == "I got SdkInitializationCompletedEvent");
        AdsManager.Instance!.Initialize();
        game.WaitFor(() => game.Lines().Count(l => l == "I got SdkInitializationCompletedEvent") > before, "the ad network never started");
        return (LocalAdNetwork)OutsideServices.ads;
    }

    static T Off<T>(Func<Task<T>> work) => TestServer.Off(work);

    /// <summary>
    /// Takes slot names separated by commas and returns the object keyed by them. Each slot has a
    /// version and a value, and the value is itself JSON in a string, to be parsed a second time.
    /// </summary>
    static JsonElement Slots(TestServer server, string token, string names) => Off(async () =>
        (await (await server.SendAsync(HttpMethod.Get, "v1/saves?slots=" + names, token)).Content.ReadFromJsonAsync<JsonElement>()).GetProperty("slots"));

    static int FreePort()
    {
        // Port 0 makes the system pick an unused port. The listener closes on return, which leaves
        // the port to a server started later, or to nobody where a test wants the server
        // unreachable.
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
