/*
 * Signs in the desktop game account and passes its requests to the game's server. Activate and
 * then Authenticate must come first: until they have set the authenticated flag, access codes come
 * back as null, scores as false, and the leaderboard stays closed. An access code is bought with
 * the account id and a key that AccountKey reads from a file or makes, while scores need the
 * player session held by the shared RemoteServer. Results reach the caller through callbacks run
 * by MainThread, and failed requests are logged and turned into null, false or a screen marked
 * unreachable.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Brood.Platform.Local;
using Brood.Storage;
using Nest.Core;

namespace Brood.Platform.Remote;

/// <summary>
/// Game services through the game's server: the desktop's game account (the user running the game, or none
/// with --no-game-account) gets its access codes from the server, proven by a key kept for it on this machine,
/// and the leaderboards are the server's. Scores go up with the player's account session.
/// </summary>
public sealed class RemoteGameServices : IGameServices
{
    /// <summary>The file of the account keys, one per server, beside the data folder: every data folder in one
    /// place is the same game account, as every install on one phone is.</summary>
    public const string KeyFileName = "brood-game-account.json";

    readonly RemoteServer server;
    readonly GameAccount? device;
    readonly string keyPath;
    /// <summary>
    /// Set by Activate and not cleared again; Authenticate needs it together with a device account.
    /// </summary>
    bool active;
    bool authenticated;

    public event Action<LeaderboardScreen>? leaderboardShown;
    public LeaderboardScreen? leaderboard { get; private set; }

    /// <summary>Lines of the leaderboard screen: the best, and those around the player's own.</summary>
    public int topCount = 10, aroundReach = 3;

    public RemoteGameServices(RemoteServer server, GameAccount? deviceAccount, string keyFolder)
    {
        this.server = server;
        // No account is a valid state: the id check is skipped, and Authenticate then answers
        // false.
        if (deviceAccount is { } a) LocalCloud.CheckId(a.id, "game account");
        device = deviceAccount;
        keyPath = Path.Combine(keyFolder, KeyFileName);
    }

    public bool IsAuthenticated => authenticated;

    public string? playerName => authenticated ? device?.displayName : null;

    public void Activate() => active = true;

    public void Authenticate(Action<bool> callback)
        => MainThread.Run(async () =>
        {
            // The callback comes a frame later, not inside the caller's own call. The flag is
            // worked out after the wait, so an Activate made meanwhile still counts.
            await MainThread.NextFrame();
            authenticated = active && device != null;
            callback(authenticated);
        });

    public void RequestServerSideAccess(bool forceRefresh, Action<string?> callback)
        => MainThread.Run(async () =>
        {
            string? code = null;
            if (authenticated && device is { } a)
            {
                try
                {
                    // Inside the try because the key file may have to be written: a disk failure
                    // ends as a warning and a null code.
                    string key = AccountKey();
                    ServerReply reply = await server.SendAsync(HttpMethod.Post, "v1/game-accounts/access-codes", new { accountId = a.id, accountKey = key });
                    if (reply.ok) code = reply.Text("accessCode");
                    else Log.Warning(server.Refused("an access code for game account " + a.id, reply).Message);
                }
                catch (Exception e) when (e is RequestFailedException or IOException or UnauthorizedAccessException)
                {
                    Log.Warning("No access code for the game account: " + e.Message);
                }
            }
            // An empty code in an accepted reply is reported as null too, so callers have one
            // failure value to test.
            callback(string.IsNullOrEmpty(code) ? null : code);
        });

    public void ShowLeaderboard()
    {
        if (!authenticated) return;
        MainThread.Run(ShowLeaderboardAsync);
    }

    async Task ShowLeaderboardAsync()
    {
        var lines = new List<LeaderboardEntry>();
        string board = ServiceSettings.leaderboardId;
        bool unreachable = false;
        try
        {
            // The board can be read without a session; the request is authorized only when there
            // is a token to send.
            ServerReply reply = await server.SendAsync(HttpMethod.Get, $"v1/leaderboards/{board}?top={topCount}&around={aroundReach}",
                authorized: server.sessionToken != null);
            if (!reply.ok) throw server.Refused("the leaderboard", reply);
            // The two ranges may overlap: with ranks 1 to 10 in "top" and 6 to 12 in "around", the
            // second call adds just 11 and 12. The sort then puts the lines in rank order.
            AddLines(lines, reply.body, "top");
            AddLines(lines, reply.body, "around");
            lines.Sort(static (a, b) => a.rank.CompareTo(b.rank));
        }
        catch (RequestFailedException e)
        {
            Log.Warning("The leaderboard could not be loaded: " + e.Message);
            // The screen still opens, with no lines, and is told why.
            unreachable = true;
        }
        leaderboard?.Close();
        var screen = new LeaderboardScreen(board, lines, unreachable);
        // The comparison keeps an older screen that closes late from clearing a newer one.
        screen.closed += () => { if (leaderboard == screen) leaderboard = null; };
        leaderboard = screen;
        leaderboardShown?.Invoke(screen);
    }

    static void AddLines(List<LeaderboardEntry> lines, JsonElement? body, string member)
    {
        if (body?.TryGetProperty(member, out JsonElement list) != true || list.ValueKind != JsonValueKind.Array) return;
        foreach (JsonElement e in list.EnumerateArray())
        {
            // An entry lacking a usable rank, score or name is skipped, and the rest of the list
            // still shows.
            if (!e.TryGetProperty("rank", out JsonElement rank) || !rank.TryGetInt32(out int r) ||
                !e.TryGetProperty("score", out JsonElement score) || !score.TryGetInt64(out long s) ||
                !e.TryGetProperty("name", out JsonElement name) || name.ValueKind != JsonValueKind.String)
                continue;
            bool seen = false;
            foreach (LeaderboardEntry l in lines) seen |= l.rank == r;
            if (seen) continue;
            bool you = e.TryGetProperty("isYou", out JsonElement y) && y.ValueKind == JsonValueKind.True;
            lines.Add(new LeaderboardEntry(r, name.GetString()!, s, you));
        }
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
        => MainThread.Run(async () =>
        {
            bool ok = false;
            if (authenticated && device is { } a && LocalCloud.IsValidId(leaderboardId) && server.sessionToken != null)
            {
                try
                {
                    // A name longer than 32 characters is cut to its first 32; a shorter one goes
                    // up whole.
                    ServerReply reply = await server.SendAsync(HttpMethod.Post, $"v1/leaderboards/{leaderboardId}/scores",
                        new { score, name = a.displayName.Length > 32 ? a.displayName[..32] : a.displayName }, authorized: true);
                    ok = reply.ok;
                    if (!ok) Log.Warning(server.Refused("the score", reply).Message);
                }
                catch (RequestFailedException e)
                {
                    server.Warn("score", "The score could not be reported: " + e.Message);
                }
            }
            callback(ok);
        });

    /// <summary>The key this machine proves the game account with to this server, made on first use.</summary>
    string AccountKey()
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        if (SafeFile.Read(keyPath, "The game account file", "a new key is made", message => Log.Error(message), out byte[] content) == FileState.Read)
        {
            try
            {
                // A file holding the JSON value null leaves the empty dictionary in place.
                keys = JsonSerializer.Deserialize<Dictionary<string, string>>(content) ?? keys;
            }
            catch (JsonException e)
            {
                SafeFile.SetAside(keyPath, "The game account file", e.Message, "a new key is made", message => Log.Error(message));
            }
        }
        string where = server.address.ToString();
        // 32 random bytes make 44 Base64 characters, the last one "=" padding, so a key without it
        // has 43. An entry of another length is replaced.
        if (keys.TryGetValue(where, out string? key) && key.Length == 43 && LocalCloud.IsValidId(key)) return key;
        key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // Keys of other servers read from the file are written back with this one.
        keys[where] = key;
        Directory.CreateDirectory(Path.GetDirectoryName(keyPath)!);
        // Stored before it is returned, so the server is not given a key that this machine failed
        // to keep.
        AtomicFile.WriteAllBytes(keyPath, JsonSerializer.SerializeToUtf8Bytes(keys), ownerOnly: true);
        return key;
    }
}
