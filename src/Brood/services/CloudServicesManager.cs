using Nest;

namespace Brood;

/// <summary>
/// The player's cloud account, cloud save and leaderboard. Until the account and game services are connected the
/// player is never signed in: uploads only say why nothing was sent, and no score is reported. Local saves never
/// depend on it.
/// </summary>
public class CloudServicesManager : Singleton<CloudServicesManager>
{
    /// <summary>Whether the player is signed in to the cloud account service.</summary>
    public bool isSignedIn => false;

    /// <summary>Whether the player is signed in to the platform's game services (leaderboards).</summary>
    public bool isGamingAccountAuthenticated => false;

    /// <summary>The account service's player id; empty while signed out.</summary>
    public string playerId => "";

    /// <summary>Signs the player in at start. Without an account service there is neither a stored session
    /// nor a game-services player, so the player stays signed out and the game runs on local data.</summary>
    public void Initialize(bool andSignIn)
    {
        Log.Warning("Failed to to authorize localUser in gaming account.");
        if (!andSignIn)
        {
            return;
        }
        Log.Info("Signing-in...");
        Log.Info("Authentication session token doesn't exists and player is not authenticated in native gaming service. Can't sign in.");
    }

    /// <summary>Opens the leaderboard screen when the game-services player is signed in.</summary>
    public void ShowGamingAccount()
    {
        if (!isGamingAccountAuthenticated)
        {
            Log.Warning("Failed to to authorize localUser in gaming account.");
        }
    }

    /// <summary>Uploads the compact game data (cleaned) under the cloud key "gameData".</summary>
    public void UploadGameData(GameDataSimplified gameData)
    {
        if (!isSignedIn)
        {
            Log.Info("Not signed in. Cannot save game data to the cloud");
        }
    }

    /// <summary>Uploads a copy of the player data under the cloud key "playerData".</summary>
    public void UploadPlayerData(PlayerData playerData)
    {
        if (!isSignedIn)
        {
            Log.Info("Not signed in. Cannot save player data to the cloud");
        }
    }

    /// <summary>Uploads the player data and the compact game data together.</summary>
    public void UploadAllData(PlayerData playerData, GameDataSimplified gameData)
    {
        if (!isSignedIn)
        {
            Log.Info("Not signed in. Cannot save data to the cloud");
        }
    }

    /// <summary>Submits a score to the total-coins leaderboard when the game-services player is signed in;
    /// <paramref name="answered"/> then receives whether the service took it. Signed out, nothing is sent and
    /// <paramref name="answered"/> is never called.</summary>
    public void ReportTotalCoinsScore(long score, Action<bool> answered)
    {
        // Signed out of the game services: nothing is sent, so nothing answers.
    }
}
