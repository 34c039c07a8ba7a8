using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brood.Storage;
using Nest.Core;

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
        Dictionary<string, string>? record = ReadRecord(path, out _);
        if (record == null || !record.TryGetValue("playerId", out string? id) || !PlayerExists(id) ||
            !record.TryGetValue("expires", out string? expires) ||
            !DateTime.TryParse(expires, null, System.Globalization.DateTimeStyles.RoundtripKind, out DateTime due))
            return SessionState.Unknown;
        playerId = id;
        return due.ToUniversalTime() > utcNow() ? SessionState.Valid : SessionState.Expired;
    }

    internal void EndSession(string token) => TryDelete(PathOf("sessions", Hash(token)));

    /// <summary>
    /// The player a game-services account signs in as. An account seen for the first time gets a new player,
    /// linked to it. A link that cannot be read, or that names a player the server no longer has, is set aside
    /// (logged) like any damaged file and never replaced by a link to a new, empty player: the account is linked
    /// again to the player that records it as its own, and when none does the sign-in is refused, on this start
    /// and every later one, so that the old player's cloud saves stay reachable once the link is mended.
    /// </summary>
    internal string PlayerForGameAccount(string accountId)
    {
        string path = PathOf("game-accounts", accountId);
        Dictionary<string, string>? record = ReadRecord(path, out bool damaged);
        if (record != null)
        {
            if (record.TryGetValue("playerId", out string? id) && PlayerExists(id)) return id!;
            SetAside(path, $"names no player the server has ({id ?? "none"})");
            damaged = true;
        }
        if (!damaged && !HasSetAsideLink(accountId))
        {
            string created = CreatePlayer();
            LinkGameAccount(accountId, created);
            return created;
        }
        string? owner = PlayerClaimingGameAccount(accountId);
        if (owner == null)
        {
            throw new AuthenticationException(
                $"The link of game account {accountId} is damaged and no player records that account; the sign-in is refused rather than start an empty player in place of the linked one.");
        }
        try
        {
            LinkGameAccount(accountId, owner);
            Log.Warning($"The game account {accountId} is linked again to player {owner}, which records it as its own.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The link of game account {accountId} could not be written again ({e.Message}); it signs in as player {owner}, which records it as its own.");
        }
        return owner;
    }

    /// <summary>Links the account to the player, and records the account in the player's folder, so that a
    /// damaged link can be mended.</summary>
    internal void LinkGameAccount(string accountId, string playerId)
    {
        AtomicText.Write(Path.Combine(PlayerFolder(playerId), GameAccountFileName),
            JsonSerializer.Serialize(new Dictionary<string, string> { ["accountId"] = CheckId(accountId, "game account") }));
        AtomicText.Write(PathOf("game-accounts", accountId),
            JsonSerializer.Serialize(new Dictionary<string, string> { ["playerId"] = playerId }));
    }

    const string GameAccountFileName = "game-account.json";

    bool HasSetAsideLink(string accountId)
    {
        string folder = Path.Combine(root, "game-accounts");
        try
        {
            return Directory.Exists(folder) &&
                   Directory.EnumerateFileSystemEntries(folder, CheckId(accountId, "game account") + ".json.corrupt-*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unknown counts as set aside: a new empty player must not take the place of one that may exist.
            return true;
        }
    }

    string? PlayerClaimingGameAccount(string accountId)
    {
        string players = Path.Combine(root, "players");
        string? found = null;
        try
        {
            if (!Directory.Exists(players)) return null;
            foreach (string folder in Directory.EnumerateDirectories(players))
            {
                string id = Path.GetFileName(folder);
                if (!IsValidId(id)) continue;
                Dictionary<string, string>? claim = ReadRecord(Path.Combine(folder, GameAccountFileName), out _);
                if (claim == null || !claim.TryGetValue("accountId", out string? account) || account != accountId) continue;
                // Two players claiming one account: which one is meant cannot be told.
                if (found != null) return null;
                found = id;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The players of the local cloud could not be listed ({e.Message}).");
            return null;
        }
        return found;
    }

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

    /// <summary>A record of text values; null when there is none, with <paramref name="damaged"/> set when what
    /// is there is not one (a damaged file is set aside).</summary>
    static Dictionary<string, string>? ReadRecord(string path, out bool damaged)
    {
        string? text = AtomicText.Read(path, out damaged);
        if (text == null) return null;
        try
        {
            Dictionary<string, string>? record = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (record != null) return record;
            SetAside(path, "not a record");
        }
        catch (JsonException e)
        {
            SetAside(path, e.Message);
        }
        damaged = true;
        return null;
    }

    static void SetAside(string path, string reason)
        => SafeFile.SetAside(path, "The file", reason, "it is taken as missing", message => Log.Error(message));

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

    /// <summary>The text of a file of the game's own; null when there is none that can be read (a damaged file
    /// is moved aside and anything else left, with an error in the log: see <see cref="SafeFile"/>).</summary>
    public static string? Read(string path) => Read(path, out _);

    /// <summary>As <see cref="Read(string)"/>; <paramref name="unreadable"/> tells that something was there but could
    /// not be read.</summary>
    public static string? Read(string path, out bool unreadable)
    {
        unreadable = false;
        FileState state = SafeFile.Read(path, "The file", "it is taken as missing", message => Log.Error(message), out byte[] content);
        if (state == FileState.Missing) return null;
        unreadable = true;
        if (state != FileState.Read) return null;
        try
        {
            string text = Strict.GetString(content);
            unreadable = false;
            return text;
        }
        catch (DecoderFallbackException e)
        {
            SafeFile.SetAside(path, "The file", e.Message, "it is taken as missing", message => Log.Error(message));
            return null;
        }
    }

    static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);
}
