using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brood.Storage;

namespace Brood.Platform.Local;

/// <summary>
/// The stand-in for the game's servers: a folder named "brood-cloud" beside the data folder holding player
/// accounts, sessions, cloud saves, leaderboards and offerwall credits. It survives the deletion of the data
/// folder, so a fresh install on the same machine finds its cloud copy like a new phone would.
/// Every name that reaches a file name is checked first, so nothing can point outside the folder.
/// </summary>
public sealed class LocalCloud
{
    public const string FolderName = "brood-cloud";

    /// <summary>The server's clock (tests move it to let sessions expire).</summary>
    public Func<DateTime> utcNow = () => DateTime.UtcNow;

    readonly Dictionary<string, string> accessCodes = new(StringComparer.Ordinal);

    public string root { get; }

    public LocalCloud(string root) => this.root = Path.GetFullPath(root);

    /// <summary>The cloud folder that belongs to a data folder: its sibling named "brood-cloud".</summary>
    public static string BesideDataFolder(string dataFolder)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        string parent = Path.GetDirectoryName(full) ?? full;
        return Path.Combine(parent, FolderName);
    }

    /// <summary>True for ids and keys that are safe as file names: 1 to 64 letters, digits, '-' and '_'.</summary>
    public static bool IsValidId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64) return false;
        foreach (char c in id)
            if (!IsIdChar(c)) return false;
        return true;
    }

    public static bool IsIdChar(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_';

    internal static string CheckId(string? id, string what)
        => IsValidId(id) ? id! : throw new ArgumentException($"The {what} '{id}' is not a valid identifier.");

    internal static string NewId(int length)
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
        Span<char> chars = stackalloc char[length];
        for (int i = 0; i < length; i++) chars[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        return new string(chars);
    }

    internal string PathOf(string area, string id, string extension = ".json")
        => Path.Combine(root, area, CheckId(id, area) + extension);

    internal string PlayerFolder(string playerId) => Path.Combine(root, "players", CheckId(playerId, "player id"));

    // ---- accounts ----

    internal string CreatePlayer()
    {
        string id = NewId(28);
        Directory.CreateDirectory(PlayerFolder(id));
        return id;
    }

    internal bool PlayerExists(string playerId) => IsValidId(playerId) && Directory.Exists(PlayerFolder(playerId));

    /// <summary>Starts a session for the player and returns its token. Only a hash of the token is kept on the
    /// server, so the cloud folder holds nothing that signs anyone in.</summary>
    internal string NewSession(string playerId, TimeSpan lifetime)
    {
        string token = NewId(48);
        var record = new Dictionary<string, string>
        {
            ["playerId"] = playerId,
            ["expires"] = (utcNow() + lifetime).ToString("O"),
        };
        AtomicText.Write(PathOf("sessions", Hash(token)), JsonSerializer.Serialize(record));
        return token;
    }

    internal enum SessionState { Unknown, Expired, Valid }

    internal SessionState CheckSession(string token, out string? playerId)
    {
        playerId = null;
        string path = PathOf("sessions", Hash(token));
        Dictionary<string, string>? record = ReadRecord(path);
        if (record == null || !record.TryGetValue("playerId", out string? id) || !PlayerExists(id) ||
            !record.TryGetValue("expires", out string? expires) ||
            !DateTime.TryParse(expires, null, System.Globalization.DateTimeStyles.RoundtripKind, out DateTime due))
            return SessionState.Unknown;
        playerId = id;
        return due.ToUniversalTime() > utcNow() ? SessionState.Valid : SessionState.Expired;
    }

    internal void EndSession(string token) => TryDelete(PathOf("sessions", Hash(token)));

    internal string? PlayerOfGameAccount(string accountId)
    {
        Dictionary<string, string>? record = ReadRecord(PathOf("game-accounts", accountId));
        return record != null && record.TryGetValue("playerId", out string? id) && PlayerExists(id) ? id : null;
    }

    internal void LinkGameAccount(string accountId, string playerId)
        => AtomicText.Write(PathOf("game-accounts", accountId),
            JsonSerializer.Serialize(new Dictionary<string, string> { ["playerId"] = playerId }));

    /// <summary>A one-time code that lets the account service sign in the game-services account.</summary>
    internal string IssueAccessCode(string accountId)
    {
        string code = NewId(32);
        lock (accessCodes) accessCodes[code] = CheckId(accountId, "game account");
        return code;
    }

    internal string? RedeemAccessCode(string code)
    {
        lock (accessCodes) return accessCodes.Remove(code, out string? account) ? account : null;
    }

    static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    static Dictionary<string, string>? ReadRecord(string path)
    {
        string? text = AtomicText.Read(path);
        if (text == null) return null;
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>UTF-8 text files replaced in one step (through <see cref="AtomicFile"/>), their folder made on demand.</summary>
internal static class AtomicText
{
    public static void Write(string path, string text, bool ownerOnly = false)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Files that sign the player in are for the player's eyes only.
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(text), ownerOnly);
    }

    public static string? Read(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
}
