/*
 * Answers sign-in, access-code and leaderboard requests for one device account, with scores stored
 * as JSON under the local cloud's paths. Activate has to come before the answer to Authenticate,
 * and a successful Authenticate opens the rest: access codes, score reports and the leaderboard
 * screen all look at the authenticated flag. The requests with a callback run through MainThread
 * and wait the delay held in faults, while ShowLeaderboard works at once. Scores pass through
 * ReadScores and WriteScores, which handle a board as a whole list.
 */
using System.Text.Json;
using Nest.Core;

namespace Brood.Platform.Local;

/// <summary>The account a desktop user is signed in with for game services.</summary>
public readonly record struct GameAccount(string id, string displayName)
{
    /// <summary>The account of the user running the game.</summary>
    public static GameAccount OfCurrentUser()
    {
        string user = Environment.UserName;
        // At least one slot is kept so that an empty user name still has room for the fallback
        // underscore, giving "user-_". The upper bound cuts long names: 60 characters become 48,
        // or 53 with the "user-" prefix.
        Span<char> safe = stackalloc char[Math.Clamp(user.Length, 1, 48)];
        int n = 0;
        foreach (char c in user)
        {
            if (n == safe.Length) break;
            safe[n++] = LocalCloud.IsIdChar(c) ? c : '_';
        }
        if (n == 0) safe[n++] = '_';
        // Only the id is cut and has its characters replaced; the display name keeps the user name
        // as the system gives it, with "Player" for a blank one.
        return new GameAccount("user-" + new string(safe[..n]), string.IsNullOrWhiteSpace(user) ? "Player" : user);
    }
}

/// <summary>
/// Game services on one machine: the device's account (or none, with --no-game-account), access codes the
/// account service redeems, and leaderboards kept in the local cloud.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public readonly ServiceFaults faults;
    readonly LocalCloud cloud;
    readonly GameAccount? device;
    bool active;
    bool authenticated;

    public event Action<LeaderboardScreen>? leaderboardShown;
    /// <summary>
    /// The screen shown last, until it raises closed; null otherwise.
    /// </summary>
    public LeaderboardScreen? leaderboard { get; private set; }

    public LocalGameServices(LocalCloud cloud, GameAccount? deviceAccount, float delaySeconds = 0.5f)
    {
        this.cloud = cloud;
        if (deviceAccount is { } a) LocalCloud.CheckId(a.id, "game account");
        device = deviceAccount;
        faults = new ServiceFaults(delaySeconds);
    }

    public bool IsAuthenticated => authenticated;

    public string? playerName => authenticated ? device?.displayName : null;

    public void Activate() => active = true;

    public void Authenticate(Action<bool> callback)
        => MainThread.Run(async () =>
        {
            await MainThread.Wait(faults.delaySeconds);
            // Worked out afresh by each call, so a later call that fails also ends an earlier
            // sign-in. The fault check stands last: a call without activation or a device account
            // does not use up a set failure.
            authenticated = active && device != null && !faults.Fails("Authenticate", out _);
            callback(authenticated);
        });

    public void RequestServerSideAccess(bool forceRefresh, Action<string?> callback)
        => MainThread.Run(async () =>
        {
            await MainThread.Wait(faults.delaySeconds);
            // A null code is the only sign of failure the caller gets, whether the player is not
            // signed in or the operation is set to fail.
            string? code = authenticated && device is { } a && !faults.Fails("RequestServerSideAccess", out _)
                ? cloud.IssueAccessCode(a.id)
                : null;
            callback(code);
        });

    public void ShowLeaderboard()
    {
        if (!authenticated) return;
        var lines = new List<LeaderboardEntry>();
        // A board set to fail stands for one that could not be fetched.
        bool unreachable = faults.Fails("ShowLeaderboard", out _);
        // A failed board skips the file and carries the unreachable flag to the screen, which can
        // then tell it from a board without scores.
        List<Score> scores = unreachable ? [] : ReadScores(ServiceSettings.leaderboardId);
        scores.Sort(static (a, b) => b.score.CompareTo(a.score));
        // Ranks are positions in the descending order, so equal scores get different ranks: 90, 90
        // and 50 become 1, 2 and 3.
        for (int i = 0; i < scores.Count; i++)
            lines.Add(new LeaderboardEntry(i + 1, scores[i].name, scores[i].score, scores[i].account == device?.id));
        leaderboard?.Close();
        var screen = new LeaderboardScreen(ServiceSettings.leaderboardId, lines, unreachable);
        // The comparison keeps a late close of an older screen from clearing the property once a
        // newer screen has taken its place.
        screen.closed += () => { if (leaderboard == screen) leaderboard = null; };
        // Set before the event is raised, so that a handler reading the property finds the new
        // screen.
        leaderboard = screen;
        leaderboardShown?.Invoke(screen);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
        => MainThread.Run(async () =>
        {
            await MainThread.Wait(faults.delaySeconds);
            bool ok = authenticated && device is { } a && LocalCloud.IsValidId(leaderboardId) &&
                      !faults.Fails("ReportScore", out _);
            // Here ok implies a device account, which is what the null-forgiving uses of device
            // below rely on.
            if (ok)
            {
                List<Score> scores = ReadScores(leaderboardId);
                // Removing the account's earlier entry first leaves it one row per board, holding
                // the latest reported score whether higher or lower.
                scores.RemoveAll(s => s.account == device!.Value.id);
                scores.Add(new Score(device!.Value.id, device.Value.displayName, score));
                WriteScores(leaderboardId, scores);
            }
            callback(ok);
        });

    readonly record struct Score(string account, string name, long score);

    List<Score> ReadScores(string leaderboardId)
    {
        var list = new List<Score>();
        string? text = AtomicText.Read(cloud.PathOf("leaderboards", leaderboardId));
        // A board without stored text has no scores yet, which is no error.
        if (text == null) return list;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            foreach (JsonElement e in doc.RootElement.GetProperty("scores").EnumerateArray())
                list.Add(new Score(e.GetProperty("account").GetString() ?? "", e.GetProperty("name").GetString() ?? "",
                    e.GetProperty("score").GetInt64()));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Warning($"The leaderboard {leaderboardId} could not be read ({e.Message}); it starts empty.");
            // Rows added before the damaged one are dropped too, so a board is read whole or not
            // at all.
            list.Clear();
        }
        return list;
    }

    void WriteScores(string leaderboardId, List<Score> scores)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last JSON into the buffer,
        // which is read right after.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("scores");
            foreach (Score s in scores)
            {
                json.WriteStartObject();
                json.WriteString("account", s.account);
                json.WriteString("name", s.name);
                json.WriteNumber("score", s.score);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        AtomicText.Write(cloud.PathOf("leaderboards", leaderboardId), System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
