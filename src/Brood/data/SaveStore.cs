using Brood.Storage;
using Nest.Core;

namespace Brood.Data;

/// <summary>
/// Where the <see cref="DataManager"/> keeps what it knows between runs: the two save files "/pd" (player data)
/// and "/gd" (game data) in the persistent data folder with, beside them, the time they were saved
/// (<see cref="SaveTimeFileName"/>), and the preferences remembering the last world entered and the last level
/// played in each world. The three files are written as one (<see cref="AtomicCommit"/>), so they always come
/// from the same save. A save file that cannot be read is moved aside with an error in the log and reads as
/// missing; a write that fails is logged and leaves the data for the next write.
/// </summary>
public sealed class SaveStore
{
    public const string LastWorldEnteredKey = "last_world_entered";
    public const string LastLevelPlayedKeyPrefix = "last_level_played_in_world_";

    /// <summary>The file beside the saves holding when they were saved (<see cref="SaveTime"/>).</summary>
    public const string SaveTimeFileName = "save_time.json";

    /// <summary>The name of the set the three files are written as (its marker is "saves.commit").</summary>
    public const string CommitSet = "saves";

    static readonly string[] committedFiles = ["pd", "gd", SaveTimeFileName];

    public string gameDataPath = "";
    public string playerDataPath = "";
    public string saveTimePath = "";
    public string folder = "";

    /// <summary>When the saves in memory were made: read at start, then the time of every save. Null while that
    /// is unknown (no save time beside the files, or saves older than the save time itself).</summary>
    public DateTime? savedAt { get; private set; }

    // Why saves are not written this run: a save file that could be neither read nor moved aside may hold
    // progress, and writing the pair would replace it.
    string? keptBack;
    bool keptBackReported;

    /// <summary>Points the store at the save files in <paramref name="folder"/>.</summary>
    public void UseFolder(string folder)
    {
        this.folder = folder;
        playerDataPath = folder + "/pd";
        gameDataPath = folder + "/gd";
        saveTimePath = folder + "/" + SaveTimeFileName;
    }

    /// <summary>Points the store at <paramref name="folder"/> as a start does: a save cut short by a crash or a
    /// kill is completed (when it had been made) or undone (when it had not), temporary files left by
    /// interrupted writes are removed, and the time of the saves is read. Each step logs what it did.</summary>
    public void Open(string folder)
    {
        UseFolder(folder);
        keptBack = null;
        keptBackReported = false;
        savedAt = null;
        try
        {
            switch (AtomicCommit.Recover(folder, CommitSet, committedFiles, IsWhole))
            {
                case AtomicCommit.Outcome.Completed:
                    Log.Warning($"A save in {folder} was cut short after it was made; it has been completed.");
                    break;
                case AtomicCommit.Outcome.RolledBack:
                    Log.Warning($"A save in {folder} was cut short before it was made; the saves before it are kept.");
                    break;
                case AtomicCommit.Outcome.SetAside:
                    Log.Error($"A save in {folder} was cut short with files that cannot be read; they were moved aside and the saves before it are kept.");
                    break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"A save in {folder} that was cut short could not be completed ({e.Message}); the next save tries again.");
        }
        int removed = AtomicFile.RemoveLeftovers(folder);
        if (removed > 0)
        {
            Log.Info($"Removed {removed} temporary file(s) that interrupted writes left in {folder}.");
        }
        ReadSaveTime();
    }

    /// <summary>The saved player data; false when there is none that can be read. An experience level out of
    /// range is brought into range, with a warning.</summary>
    public bool TryReadPlayerData(out PlayerData playerData)
    {
        if (!TryReadSaveFile(playerDataPath, "a new player starts", out playerData))
        {
            return false;
        }
        PlayerLevel clamped = playerData.level.Clamped();
        if (!playerData.level.Equals(clamped))
        {
            Log.Warning($"The saved experience level {playerData.level} is out of range; it is taken as {clamped}.");
            playerData.level = clamped;
        }
        return true;
    }

    /// <summary>The saved game data; false when there is none that can be read.</summary>
    public bool TryReadGameData(out GameData gameData)
        => TryReadSaveFile(gameDataPath, "the game data starts from the built-in levels", out gameData);

    /// <summary>
    /// Writes the player data, the game data and the save time as one: all three are written and flushed before
    /// any replaces its old file, so a crash leaves either the old three or the new. <paramref name="at"/> is the
    /// time the saves are marked with (a restored copy keeps its own); by default now. False, with an error in the
    /// log and the player told once, when they could not be written: the data stays in memory for the next save.
    /// </summary>
    public bool Commit(PlayerData playerData, GameData gameData, DateTime? at = null)
    {
        DateTime time = at ?? NextTime();
        savedAt = time;
        if (keptBack != null)
        {
            if (!keptBackReported)
            {
                keptBackReported = true;
                Log.Error($"The saves are not written this run: {keptBack}; the progress is kept in memory.");
                SaveNotice.Report(folder);
            }
            return false;
        }
        try
        {
            var files = new List<(string, byte[])>(3)
            {
                ("pd", DataUtilities.Encode(playerData)),
                ("gd", DataUtilities.Encode(gameData)),
            };
            // The saves matter more than their time: with something in the way of the time, they go without it
            // (and count as of unknown age, which no cloud copy replaces).
            if (NativeFiles.Inspect(saveTimePath).kind is not (EntryKind.Folder or EntryKind.Unknown))
            {
                files.Add((SaveTimeFileName, System.Text.Encoding.UTF8.GetBytes(SaveTime.ToJson(time))));
            }
            AtomicCommit.Write(folder, CommitSet, files, IsWhole);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save files {playerDataPath} and {gameDataPath} could not be written ({e.Message}); the progress is kept for the next save.");
            SaveNotice.Report(folder);
            return false;
        }
    }

    /// <summary>Copies the save files that exist (and their save time) beside themselves, tagged with
    /// <paramref name="tag"/> and the time, before something replaces them. False, logged, when one could not be
    /// copied.</summary>
    public bool CopyAside(string tag, out List<string> copies)
    {
        copies = new List<string>();
        DateTime now = DateTime.UtcNow;
        foreach (string path in new[] { playerDataPath, gameDataPath, saveTimePath })
        {
            if (SafeFile.Read(path, "The save file", "it is not copied", message => Log.Error(message), out byte[] content) != FileState.Read)
            {
                continue;
            }
            string copy = DamagedFile.AsideName(path, tag, now);
            try
            {
                AtomicFile.WriteAllBytes(copy, content);
                copies.Add(copy);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The save file {path} could not be copied to {copy} ({e.Message}).");
                return false;
            }
        }
        return true;
    }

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

    /// <summary>Whether the bytes are a whole file of the saves: what a commit that was cut short may put in
    /// place of the saves only when it is.</summary>
    static bool IsWhole(string name, byte[] content)
    {
        try
        {
            switch (name)
            {
                case "pd":
                    DataUtilities.Decode<PlayerData>(content, name);
                    return true;
                case "gd":
                    DataUtilities.Decode<GameData>(content, name);
                    return true;
                default:
                    return SaveTime.TryParse(new System.Text.UTF8Encoding(false, true).GetString(content), out _);
            }
        }
        catch (Exception e) when (e is InvalidDataException or System.Text.DecoderFallbackException)
        {
            return false;
        }
    }

    // Never twice the same time, nor earlier than the saves it follows (a clock set back).
    DateTime NextTime()
    {
        DateTime now = DateTime.UtcNow;
        return savedAt is { } last && now <= last ? last.AddTicks(1) : now;
    }

    void ReadSaveTime()
    {
        const string What = "The save time file";
        const string Fallback = "the saves are taken as of unknown age";
        if (SafeFile.Read(saveTimePath, What, Fallback, message => Log.Error(message), out byte[] content) != FileState.Read)
        {
            return;
        }
        string text;
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(content);
        }
        catch (System.Text.DecoderFallbackException e)
        {
            SafeFile.SetAside(saveTimePath, What, e.Message, Fallback, message => Log.Error(message));
            return;
        }
        if (SaveTime.TryParse(text, out DateTime time))
        {
            savedAt = time;
        }
        else
        {
            SafeFile.SetAside(saveTimePath, What, "not a save time", Fallback, message => Log.Error(message));
        }
    }

    /// <summary>Reads a save file; false when it is missing or cannot be read (then it is moved aside, or left
    /// where it is when it is not a file, and the error logged, naming the file and what happens instead).</summary>
    private bool TryReadSaveFile<T>(string path, string fallback, out T record)
    {
        const string What = "The save file";
        record = default!;
        switch (SafeFile.Read(path, What, fallback, message => Log.Error(message), out byte[] content))
        {
            case FileState.Read:
                break;
            case FileState.Stuck:
                keptBack ??= $"{path} could not be read nor moved aside and may hold progress";
                return false;
            default:
                return false;
        }
        try
        {
            record = DataUtilities.Decode<T>(content, path);
            return true;
        }
        catch (InvalidDataException e)
        {
            if (SafeFile.SetAside(path, What, e.Message, fallback, message => Log.Error(message)) == FileState.Stuck)
            {
                keptBack ??= $"{path} could not be read nor moved aside and may hold progress";
            }
            return false;
        }
    }
}
