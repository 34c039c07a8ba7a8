using Brood.Core;
using Brood.Services;
using Nest.Core;

namespace Brood.Data;

/// <summary>
/// Owns the game data (worlds, levels and the player's results), the player data and the shop catalog for the
/// whole run: loads them once at start, answers the menus', the level's and the shop's questions, applies the
/// player's changes and has its <see cref="SaveStore"/> write them to the save files.
/// </summary>
public class DataManager : Singleton<DataManager>
{
    public const string GameDataResource = "gd";
    public const string ShopCatalogResource = "shopCatalog";

    /// <summary>The save files and preferences the data is kept in.</summary>
    public SaveStore saves { get; } = new();
    public GameData gameData = new();
    public PlayerData playerData = PlayerData.Initialize();
    public Catalog shopCatalog = new();

    private bool loaded;

    /// <summary>The world the player entered last; 0 until one was entered.</summary>
    public int lastWorldEntered
    {
        get => saves.lastWorldEntered;
        set => saves.lastWorldEntered = value;
    }

    /// <summary>The skin the hen wears; setting it saves the player data locally.</summary>
    public string materialInUse
    {
        get
        {
            EnsureLoaded();
            return playerData.materialInUse;
        }
        set
        {
            EnsureLoaded();
            playerData.materialInUse = value;
            SavePlayerInfo(false);
        }
    }

    /// <summary>The hat the hen wears; setting it saves the player data locally.</summary>
    public string hatInUse
    {
        get
        {
            EnsureLoaded();
            return playerData.hatInUse;
        }
        set
        {
            EnsureLoaded();
            playerData.hatInUse = value;
            SavePlayerInfo(false);
        }
    }

    /// <summary>Loads the player data ("/pd", or a new player), the game data (the built-in "gd" with the results
    /// saved in "/gd" laid over it) and the shop catalog (always the built-in "shopCatalog"). A save file that
    /// cannot be read is moved aside with an error in the log, and the game goes on as if it were missing.
    /// Before reading, a save cut short by a crash is completed or undone (<see cref="SaveStore.Open"/>); no save
    /// is written here.</summary>
    public void Load()
    {
        saves.Open(Application.persistentDataPath);

        if (!saves.TryReadPlayerData(out playerData))
        {
            playerData = PlayerData.Initialize();
        }

        // The levels themselves always come from the built-in data, so levels added or changed since the save
        // reach every player; the save brings only the player's results.
        gameData = DataJson.FromJson<GameData>(BuiltInText(GameDataResource));
        if (saves.TryReadGameData(out GameData saved))
        {
            TakeSavedResults(saved);
        }

        shopCatalog = DataJson.FromJson<Catalog>(BuiltInText(ShopCatalogResource));
        loaded = true;
    }

    /// <summary>The level at which the world map puts the hen: the level last started in that world, or else
    /// the first level not yet completed (the last level when all are).</summary>
    public int GetFirstUncompletedLevel(int worldIndex)
    {
        var levels = GetWorld(worldIndex, false).levels;
        int first = levels.Count - 1;
        for (int i = 0; i < levels.Count; i++)
        {
            if (!levels[i].isCompleted)
            {
                first = levels[i].index;
                break;
            }
        }
        return saves.LastLevelPlayed(worldIndex, first);
    }

    public void UpdateLastLevelPlayed(int worldIndex, int levelIndex) => saves.SetLastLevelPlayed(worldIndex, levelIndex);

    public int GetPlayerGems()
    {
        EnsureLoaded();
        return playerData.gems;
    }

    /// <summary>How many gems of the world the player has taken.</summary>
    public int GetPlayerGemsInWorld(int worldIndex)
    {
        int count = 0;
        foreach (var level in GetWorld(worldIndex, false).levels)
        {
            if (level.gemIsTaken)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>How many of the world's levels hold a gem.</summary>
    public int GetTotalPossibleGemsInWorld(int worldIndex)
    {
        int count = 0;
        foreach (var level in GetWorld(worldIndex, false).levels)
        {
            if (level.hasGem)
            {
                count++;
            }
        }
        return count;
    }

    public int GetTotalPossibleCookiesInWorld(int worldIndex)
    {
        int sum = 0;
        foreach (var level in GetWorld(worldIndex, false).levels)
        {
            sum += level.maxCookies;
        }
        return sum;
    }

    /// <summary>The player's points in the world: the best run of each level, added up.</summary>
    public int GetPlayerCookiesInWorld(int worldIndex)
    {
        int sum = 0;
        foreach (var level in GetWorld(worldIndex, false).levels)
        {
            sum += level.cookies;
        }
        return sum;
    }

    /// <summary>Pays coins earned in play or as a reward; they count towards the leaderboard.</summary>
    public void AddCoins(int amount)
    {
        EnsureLoaded();
        playerData.coins += amount;
        playerData.coinsSinceBeginning += amount;
        SavePlayerInfo(true);
    }

    public int GetPlayerCoins()
    {
        EnsureLoaded();
        return playerData.coins;
    }

    public PlayerLevel GetPlayerLevel()
    {
        EnsureLoaded();
        return playerData.level;
    }

    /// <summary>Takes coins for a purchase. The balance is not checked (the shop does that) and nothing is
    /// saved: the purchase's <see cref="AddNewItem"/> saves.</summary>
    public void SpendCoins(int amount)
    {
        EnsureLoaded();
        playerData.coins -= amount;
        playerData.coinsSpentSinceBeginning += amount;
    }

    /// <summary>Gives the player an item (an item owned already is added again) and saves with cloud.</summary>
    public void AddNewItem(Item item)
    {
        EnsureLoaded();
        playerData.ownedItemsId.Add(item.id);
        SavePlayerInfo(true);
    }

    public bool PlayerOwnsItem(Item item)
    {
        EnsureLoaded();
        return playerData.ownedItemsId.Contains(item.id);
    }

    public string? GetResourcePathForShopItem(string itemId)
    {
        EnsureLoaded();
        return shopCatalog.ResourcePathForItem(itemId);
    }

    /// <summary>Replaces the whole player data (with the cloud's copy) and saves it locally. An experience level
    /// out of range is brought into range.</summary>
    public void OverridePlayerData(PlayerData data)
    {
        EnsureLoaded();
        data.level = data.level.Clamped();
        playerData = data;
        SavePlayerInfo(false);
    }

    /// <summary>Whether the data in memory is that of a new game: a new player and no level played. Replacing it
    /// loses nothing the player made.</summary>
    public bool holdsNewGame
    {
        get
        {
            EnsureLoaded();
            if (DataJson.ToJson(playerData) != DataJson.ToJson(PlayerData.Initialize())) return false;
            foreach (var world in gameData.worlds)
            {
                foreach (var level in world.levels)
                {
                    if (level.cookies != 0 || level.isCompleted || level.gemIsTaken) return false;
                }
            }
            return true;
        }
    }

    /// <summary>
    /// Puts a cloud copy in place of the local progress: the local save files are first copied aside (so what they
    /// hold stays at hand), then the player data is replaced and the cloud's level results go onto the local
    /// levels as <see cref="OverrideGameData"/> puts them, and both are saved locally in one step, marked with the
    /// cloud copy's save time. Nothing is uploaded. False, with nothing changed, when the local saves could not
    /// be copied aside or the cloud's game data lacks one of the game's worlds.
    /// </summary>
    public bool RestoreFromCloud(PlayerData cloudPlayer, GameDataSimplified? cloudGame, DateTime? cloudSavedAt)
    {
        EnsureLoaded();
        if (cloudGame != null)
        {
            foreach (var world in gameData.worlds)
            {
                if (world.index < 0 || world.index >= cloudGame.worlds.Count) return false;
            }
        }
        if (!saves.CopyAside("before-cloud", out List<string> copies))
        {
            Log.Error("The local saves could not be copied aside; they are kept and the cloud copy is not used.");
            return false;
        }
        if (copies.Count > 0)
        {
            Log.Info("The local saves were copied to " + string.Join(", ", copies) + " before the cloud copy replaced them.");
        }

        cloudPlayer.level = cloudPlayer.level.Clamped();
        playerData = cloudPlayer;
        Log.Info("Saving playerData. On cloud? False");
        if (cloudGame != null)
        {
            foreach (var world in gameData.worlds)
            {
                TakeResults(world, cloudGame.worlds[world.index].levels);
            }
            Log.Info("Saving gameData. On cloud? False");
        }
        saves.Commit(playerData, gameData, cloudSavedAt);
        return true;
    }

    /// <summary>Puts the cloud's level results onto the local levels, world by world by position; a level the
    /// cloud does not list keeps its local results. Then saves the game data locally. When the cloud has fewer
    /// worlds than the game, the worlds before the first missing one are updated, nothing is saved and the
    /// error reaches the caller.</summary>
    public void OverrideGameData(GameDataSimplified simplifiedData)
    {
        EnsureLoaded();
        foreach (var world in gameData.worlds)
        {
            if (world.index < 0 || world.index >= simplifiedData.worlds.Count)
            {
                throw new InvalidDataException(
                    $"The cloud game data has {simplifiedData.worlds.Count} worlds and lacks world {world.index}.");
            }
            TakeResults(world, simplifiedData.worlds[world.index].levels);
        }
        SaveGame(false);
    }

    /// <summary>Lays the results saved in "/gd" over the built-in levels, world and level by position. Saved
    /// worlds and levels that the game no longer has are left out with a warning.</summary>
    private void TakeSavedResults(GameData saved)
    {
        var results = saved.simplified;
        for (int w = 0; w < results.worlds.Count; w++)
        {
            var savedLevels = results.worlds[w].levels;
            if (w >= gameData.worlds.Count)
            {
                Log.Warning($"The saved game data has a world {w} that the game no longer has; its results are ignored.");
                continue;
            }
            var world = gameData.worlds[w];
            TakeResults(world, savedLevels);
            foreach (var level in savedLevels)
            {
                if (level.index < 0 || level.index >= world.levels.Count)
                {
                    Log.Warning($"The saved game data has a level ({w} - {level.index}) that the game no longer has; its results are ignored.");
                }
            }
        }
    }

    /// <summary>Gives each level of the world the points, completion and gem of the first result with its index;
    /// a level without one keeps its own.</summary>
    private static void TakeResults(World world, List<LevelSimplified> results)
    {
        foreach (var level in world.levels)
        {
            foreach (var result in results)
            {
                if (result.index == level.index)
                {
                    level.cookies = result.cookies;
                    level.isCompleted = result.isCompleted;
                    level.gemIsTaken = result.gemIsTaken;
                    break;
                }
            }
        }
    }

    /// <summary>The world at that position, or a copy sharing its level list when <paramref name="clone"/> is true.</summary>
    public World GetWorld(int index, bool clone)
    {
        EnsureLoaded();
        var world = gameData.worlds[index];
        return clone ? world.Clone() : world;
    }

    /// <summary>The stored level at that address, or a copy of it when <paramref name="clone"/> is true; null,
    /// with a warning, when there is no such level.</summary>
    public Level? GetLevel(int worldIndex, int levelIndex, bool clone)
    {
        EnsureLoaded();
        if (worldIndex < 0 || worldIndex >= gameData.worlds.Count
            || levelIndex < 0 || levelIndex >= gameData.worlds[worldIndex].levels.Count)
        {
            Log.Warning("There is no level at address (" + worldIndex + " - " + levelIndex + ").");
            return null;
        }
        var level = gameData.worlds[worldIndex].levels[levelIndex];
        return clone ? level.Clone() : level;
    }

    /// <summary>Writes "/gd" (with "/pd", as one: the two always come from the same save); with cloud also uploads
    /// the cleaned compact game data.</summary>
    public void SaveGame(bool saveOnCloud = false)
    {
        EnsureLoaded();
        Log.Info("Saving gameData. On cloud? " + saveOnCloud);
        saves.Commit(playerData, gameData);
        if (saveOnCloud)
        {
            CloudServicesManager.Instance?.UploadGameData(gameData.simplified.Clean());
        }
    }

    /// <summary>Writes "/pd" (with "/gd", as one); with cloud also uploads the player data and reports the
    /// leaderboard score.</summary>
    public void SavePlayerInfo(bool saveOnCloud = false)
    {
        EnsureLoaded();
        Log.Info("Saving playerData. On cloud? " + saveOnCloud);
        saves.Commit(playerData, gameData);
        if (saveOnCloud)
        {
            CloudServicesManager.Instance?.UploadPlayerData(playerData.Copy());
            ReportScore();
        }
    }

    /// <summary>Writes "/pd" and "/gd" as one; with cloud also uploads both in one go and reports the score.</summary>
    public void SaveAll(bool saveOnCloud = false)
    {
        EnsureLoaded();
        Log.Info("Saving all data. On cloud? " + saveOnCloud);
        saves.Commit(playerData, gameData);
        if (saveOnCloud)
        {
            CloudServicesManager.Instance?.UploadAllData(playerData.Copy(), gameData.simplified.Clean());
            ReportScore();
        }
    }

    /// <summary>Merges a finished run into the stored level (best points, completion, a first gem), pays the
    /// coins collected, turns the run into experience and pays the experience levels passed, then saves
    /// everything with cloud. <paramref name="resultingPlayerLevel"/> receives the new experience level;
    /// <paramref name="finishedLevel"/> is only read.</summary>
    public void ProcessCompletedLevel(int worldIndex, Level finishedLevel, ref PlayerLevel resultingPlayerLevel)
    {
        var stored = GetLevel(worldIndex, finishedLevel.index, false)
            ?? throw new ArgumentException(
                $"The finished level ({worldIndex} - {finishedLevel.index}) is not in the game data.", nameof(finishedLevel));

        stored.isCompleted = true;
        if (finishedLevel.cookies > stored.cookies)
        {
            stored.cookies = finishedLevel.cookies;
        }
        if (finishedLevel.gemIsTaken != stored.gemIsTaken)
        {
            stored.gemIsTaken = finishedLevel.gemIsTaken;
            playerData.gems += 1;
        }

        playerData.coinsSinceBeginning += finishedLevel.coins;
        playerData.coins += finishedLevel.coins;

        // 1 for finishing, 0.1 per coin, and 1 more when every food object was eaten (whole-number quotient).
        int allEaten = finishedLevel.maxCookies == 0 ? 0 : finishedLevel.cookies / finishedLevel.maxCookies;
        float rawProgress = finishedLevel.coins * 0.1f + 1f + allEaten;
        playerData.level.AddRawProgress(rawProgress, out int reward);
        resultingPlayerLevel = playerData.level;

        // Experience rewards are paid but do not count towards the leaderboard.
        playerData.coins += reward;

        SaveAll(true);
    }

    /// <summary>Submits the coins earned since the beginning to the leaderboard; only when signed in to the game
    /// services, otherwise nothing is sent and nothing logged.</summary>
    private void ReportScore()
    {
        var cloud = CloudServicesManager.Instance;
        if (cloud is null || !cloud.isGamingAccountAuthenticated)
        {
            return;
        }
        cloud.ReportTotalCoinsScore(playerData.coinsSinceBeginning,
            success => Log.Info(success ? "Score reported successfully" : "Failed to report score"));
    }

    /// <summary>Loads the data unless the start-up load has run. Every operation works on loaded data: a manager
    /// used before the start-up load (a scene or level started directly while developing) loads first, so a
    /// save never replaces the player's files with empty data.</summary>
    public void EnsureLoaded()
    {
        if (!loaded)
        {
            Load();
        }
    }

    private static string BuiltInText(string path) =>
        Resources.Load<TextAsset>(path)?.text
        ?? throw new InvalidOperationException(
            $"The built-in resource \"{path}\" is missing; BuiltInData.Register() must run at start-up.");
}
