using Brood.Core;
using Brood.Data;
using Brood.Platform;
using Brood.Platform.Local;
using Nest.Core;

namespace Brood.Services;

/// <summary>
/// The player's cloud account, cloud save and leaderboard. At start it signs the player in; on a device that only
/// knows the game-services account it replaces the local progress with the cloud copy. After that every save with
/// cloud uploads the player data and the compact game data. Every step runs on the main thread; the awaits are
/// where it yields to the frames.
/// </summary>
public class CloudServicesManager : Singleton<CloudServicesManager>
{
    public const string PlayerDataKey = "playerData";
    public const string GameDataKey = "gameData";

    /// <summary>The cloud key of the time of the save an upload comes from (<see cref="SaveTime"/>); a restore
    /// compares it with the local saves' own.</summary>
    public const string SaveTimeKey = "saveTime";
    public const string LoadingIndicatorResource = "Loading Canvas";

    static readonly string[] cloudKeys = [PlayerDataKey, GameDataKey, SaveTimeKey];

    IPlayerAccounts? subscribed;

    /// <summary>The last routine started by <see cref="Initialize"/> or <see cref="ShowGamingAccount"/>, for
    /// callers that wait for it (tests).</summary>
    internal Task running = Task.CompletedTask;

    /// <summary>Whether the player is signed in to the cloud account service.</summary>
    public bool isSignedIn => OutsideServices.accounts.IsSignedIn;

    /// <summary>Whether the player is signed in to the platform's game services (leaderboards).</summary>
    public bool isGamingAccountAuthenticated => OutsideServices.gameServices.IsAuthenticated;

    /// <summary>The account service's player id; empty while signed out.</summary>
    public string playerId => OutsideServices.accounts.PlayerId ?? "";

    /// <summary>Signs the player in at start (when <paramref name="andSignIn"/> is true) and runs on by itself.</summary>
    public void Initialize(bool andSignIn) => running = Start(() => InitializeAsync(andSignIn));

    /// <summary>Opens the leaderboard screen, authenticating in the game services first when needed.</summary>
    public void ShowGamingAccount() => running = Start(ShowGamingAccountAsync);

    /// <summary>Uploads the compact game data (cleaned) under the cloud key "gameData".</summary>
    public void UploadGameData(GameDataSimplified gameData)
    {
        if (!isSignedIn)
        {
            Log.Info("Not signed in. Cannot save game data to the cloud");
            return;
        }
        Upload(new Dictionary<string, string> { [GameDataKey] = DataJson.ToJson(gameData) });
    }

    /// <summary>Uploads a copy of the player data under the cloud key "playerData".</summary>
    public void UploadPlayerData(PlayerData playerData)
    {
        if (!isSignedIn)
        {
            Log.Info("Not signed in. Cannot save player data to the cloud");
            return;
        }
        Upload(new Dictionary<string, string> { [PlayerDataKey] = DataJson.ToJson(playerData) });
    }

    /// <summary>Uploads the player data and the compact game data together.</summary>
    public void UploadAllData(PlayerData playerData, GameDataSimplified gameData)
    {
        if (!isSignedIn)
        {
            Log.Info("Not signed in. Cannot save data to the cloud");
            return;
        }
        Upload(new Dictionary<string, string>
        {
            [PlayerDataKey] = DataJson.ToJson(playerData),
            [GameDataKey] = DataJson.ToJson(gameData),
        });
    }

    /// <summary>Submits a score to the total-coins leaderboard when the game-services player is signed in;
    /// <paramref name="answered"/> then receives whether the service took it. Signed out, nothing is sent and
    /// <paramref name="answered"/> is never called.</summary>
    public void ReportTotalCoinsScore(long score, Action<bool> answered)
    {
        IGameServices games = OutsideServices.gameServices;
        if (!games.IsAuthenticated) return;
        games.ReportScore(score, ServiceSettings.leaderboardId, answered);
    }

    // The texts were made when the save started; a failed upload is not retried, the next save sends it whole.
    // The time of the save that started it goes last, so an upload cut short never looks newer than it is.
    static void Upload(Dictionary<string, string> map)
    {
        if (DataManager.Instance?.saves.savedAt is { } savedAt) map[SaveTimeKey] = SaveTime.ToJson(savedAt);
        MainThread.Forget(OutsideServices.cloudSave.SaveAsync(map));
    }

    static Task Start(Func<Task> routine)
    {
        Task task;
        try
        {
            task = routine();
        }
        catch (Exception e)
        {
            task = Task.FromException(e);
        }
        MainThread.Forget(task);
        return task;
    }

    async Task InitializeAsync(bool andSignIn)
    {
        IPlayerAccounts accounts = OutsideServices.accounts;
        await accounts.InitializeAsync();
        SetupEvents();
        await AuthenticateInGamingAccount();
        if (!andSignIn) return;

        Log.Info("Signing-in...");
        if (accounts.SessionTokenExists)
        {
            Log.Info("Token exists. Signing-in anonymously...");
            await SignInAnonymouslyAsync();
        }
        else if (OutsideServices.gameServices.IsAuthenticated)
        {
            Log.Info("Token doesn't exist. Player is authenticated with gaming provider. Signing-in with that...");
            await SignInWithGamingAccount();
        }
        else
        {
            Log.Info("Authentication session token doesn't exists and player is not authenticated in native gaming service. Can't sign in.");
        }
    }

    void SetupEvents()
    {
        IPlayerAccounts accounts = OutsideServices.accounts;
        if (subscribed == accounts) return;
        subscribed = accounts;
        accounts.SignedIn += () =>
        {
            Log.Info("Sign in succeeded!");
            Log.Info("Player ID: " + accounts.PlayerId);
        };
        accounts.SignInFailed += e => Log.Exception(e);
        accounts.SignedOut += () => Log.Info("Player signed out.");
        accounts.Expired += () => Log.Info("Player session could not be refreshed and expired.");
    }

    /// <summary>Authenticates in the game services and waits for the callback's answer.</summary>
    async Task<bool> AuthenticateInGamingAccount()
    {
        var answered = new SemaphoreSlim(1);
        await answered.WaitAsync();
        bool success = false;
        IGameServices games = OutsideServices.gameServices;
        games.Activate();
        games.Authenticate(ok =>
        {
            success = ok;
            if (ok) Log.Info("Authentication in gaming account is successful.");
            else Log.Warning("Failed to to authorize localUser in gaming account.");
            answered.Release();
        });
        await answered.WaitAsync();
        return success;
    }

    async Task SignInAnonymouslyAsync()
    {
        try
        {
            await OutsideServices.accounts.SignInAnonymouslyAsync();
        }
        catch (Exception e) when (e is AuthenticationException or RequestFailedException)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Signs in with a game-services access code, then restores the cloud progress.</summary>
    async Task SignInWithGamingAccount()
    {
        var finished = new SemaphoreSlim(1);
        await finished.WaitAsync();
        OutsideServices.gameServices.RequestServerSideAccess(true, code => MainThread.Run(async () =>
        {
            try
            {
                await OutsideServices.accounts.SignInWithGameServicesAsync(code ?? "");
                // The desktop's game services are the local stand-in, signed in as the user running the game.
                Log.Info("Signed in to the local game services as " + (OutsideServices.gameServices.playerName ?? "an unnamed player") + ".");
                await OverrideAllLocalData();
            }
            catch (Exception e) when (e is AuthenticationException or RequestFailedException)
            {
                Log.Exception(e);
            }
            finally
            {
                finished.Release();
            }
        }));
        await finished.WaitAsync();
    }

    /// <summary>The cloud progress replaces the local one, when the local one is a new game or older than the cloud
    /// copy by the save times both carry; the log says which copy is kept and why. Both values are read and checked
    /// before anything changes, so a damaged cloud copy leaves the local progress as it was; the local saves are
    /// copied aside before they are replaced. Restoring never uploads.</summary>
    async Task OverrideAllLocalData()
    {
        Log.Info("Overriding local data...");
        if (!isSignedIn)
        {
            Log.Info("Not signed in. Cannot load data from the cloud");
            return;
        }
        try
        {
            Dictionary<string, string> cloud = await OutsideServices.cloudSave.LoadAsync(cloudKeys);
            if (!cloud.TryGetValue(PlayerDataKey, out string? playerText))
            {
                Log.Info("There's no data to fetch from Cloud for this player. Can't override.");
                return;
            }
            if (!CloudRecords.TryReadPlayerData(playerText, out PlayerData player, out string? problem))
            {
                Log.Error("The cloud's player data is not valid (" + problem + "); the local progress is kept.");
                return;
            }
            GameDataSimplified? game = null;
            if (cloud.TryGetValue(GameDataKey, out string? gameText) &&
                !CloudRecords.TryReadGameData(gameText, out game, out problem))
            {
                Log.Error("The cloud's game data is not valid (" + problem + "); the local progress is kept.");
                return;
            }
            DataManager? data = DataManager.Instance;
            if (data == null) return;
            // The results go onto the local worlds by position: a copy missing one of them is refused whole,
            // before the player data is replaced.
            int localWorlds = data.gameData.worlds.Count;
            if (game != null && game.worlds.Count < localWorlds)
            {
                Log.Error("The cloud's game data is not valid (" + game.worlds.Count + " worlds for the game's " +
                          localWorlds + "); the local progress is kept.");
                return;
            }
            DateTime? cloudSavedAt = cloud.TryGetValue(SaveTimeKey, out string? timeText) &&
                                     SaveTime.TryParse(timeText, out DateTime time) ? time : null;
            if (!CloudRecords.CloudCopyWins(data.holdsNewGame, data.saves.savedAt, cloudSavedAt, out string why))
            {
                Log.Info("The local saves are kept: " + why + ".");
                return;
            }
            Log.Info("The cloud copy replaces the local saves: " + why + ".");
            data.RestoreFromCloud(player, game, cloudSavedAt);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    async Task ShowGamingAccountAsync()
    {
        ServiceScreens.Present();
        IGameServices games = OutsideServices.gameServices;
        if (games.IsAuthenticated)
        {
            games.ShowLeaderboard();
            return;
        }
        GameObject? loading = ServiceTemplates.Create(LoadingIndicatorResource);
        try
        {
            if (await AuthenticateInGamingAccount()) games.ShowLeaderboard();
        }
        finally
        {
            if (loading.Alive()) Destroy(loading);
        }
    }
}
