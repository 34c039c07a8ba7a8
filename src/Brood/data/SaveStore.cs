using Brood.Storage;
using Nest.Core;

namespace Brood.Data;

/// <summary>
/// Where the <see cref="DataManager"/> keeps what it knows between runs: the two save files "/pd" (player data)
/// and "/gd" (game data) in the persistent data folder, and the preferences remembering the last world entered
/// and the last level played in each world. A save file that cannot be read is moved aside with an error in the
/// log and reads as missing; a write that fails is logged and leaves the data for the next write.
/// </summary>
public sealed class SaveStore
{
    public const string LastWorldEnteredKey = "last_world_entered";
    public const string LastLevelPlayedKeyPrefix = "last_level_played_in_world_";

    public string gameDataPath = "";
    public string playerDataPath = "";

    /// <summary>Points the store at the save files in <paramref name="folder"/>.</summary>
    public void UseFolder(string folder)
    {
        playerDataPath = folder + "/pd";
        gameDataPath = folder + "/gd";
    }

    /// <summary>The saved player data; false when there is none that can be read.</summary>
    public bool TryReadPlayerData(out PlayerData playerData)
        => TryReadSaveFile(playerDataPath, "a new player starts", out playerData);

    /// <summary>The saved game data; false when there is none that can be read.</summary>
    public bool TryReadGameData(out GameData gameData)
        => TryReadSaveFile(gameDataPath, "the game data starts from the built-in levels", out gameData);

    public void WritePlayerData(PlayerData playerData) => WriteSaveFile(playerDataPath, playerData);

    public void WriteGameData(GameData gameData) => WriteSaveFile(gameDataPath, gameData);

    /// <summary>The world the player entered last; 0 until one was entered.</summary>
    public int lastWorldEntered
    {
        get => PreferenceStore.Current.GetInt(LastWorldEnteredKey, 0);
        set
        {
            var preferences = PreferenceStore.Current;
            preferences.SetInt(LastWorldEnteredKey, value);
            preferences.Save();
        }
    }

    /// <summary>The level last started in the world, or <paramref name="otherwise"/> when none was.</summary>
    public int LastLevelPlayed(int worldIndex, int otherwise)
    {
        var preferences = PreferenceStore.Current;
        string key = LastLevelPlayedKeyPrefix + worldIndex;
        return preferences.HasKey(key) ? preferences.GetInt(key, otherwise) : otherwise;
    }

    public void SetLastLevelPlayed(int worldIndex, int levelIndex)
    {
        var preferences = PreferenceStore.Current;
        preferences.SetInt(LastLevelPlayedKeyPrefix + worldIndex, levelIndex);
        preferences.Save();
    }

    /// <summary>Reads a save file; false when it is missing or cannot be read (then it is moved aside and the
    /// error logged, naming the file and what happens instead).</summary>
    private static bool TryReadSaveFile<T>(string path, string fallback, out T record)
    {
        record = default!;
        if (!File.Exists(path))
        {
            return false;
        }
        try
        {
            record = DataUtilities.LoadBinaryFormat64<T>(path);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error(DamagedFile.SetAside(path, "The save file", e.Message, fallback));
            return false;
        }
    }

    private static void WriteSaveFile(string path, object record)
    {
        try
        {
            DataUtilities.SaveBinaryFormatter64(path, record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The data stays in memory and the next save writes it again whole.
            Log.Error($"The save file {path} could not be written ({e.Message}); the progress is kept for the next save.");
        }
    }
}
