namespace Brood.Platform;

/// <summary>One line of a leaderboard.</summary>
public readonly record struct LeaderboardEntry(int rank, string playerName, long score, bool isLocalPlayer);

/// <summary>The leaderboard screen while it is open: its lines, best first, and a close action. The
/// interface draws it; until something closes it, it stays open. A board that could not be fetched opens empty
/// with <see cref="unreachable"/> set, so the player is told why rather than shown no scores.</summary>
public sealed class LeaderboardScreen(string leaderboardId, IReadOnlyList<LeaderboardEntry> entries, bool unreachable = false)
{
    public string leaderboardId { get; } = leaderboardId;
    public IReadOnlyList<LeaderboardEntry> entries { get; } = entries;
    public bool unreachable { get; } = unreachable;
    public bool isOpen { get; private set; } = true;
    public event Action? closed;

    public void Close()
    {
        if (!isOpen) return;
        isOpen = false;
        closed?.Invoke();
    }
}

/// <summary>The platform's game services: player sign-in, server access codes and leaderboards.</summary>
public interface IGameServices
{
    /// <summary>Makes these the game's social service.</summary>
    void Activate();

    /// <summary>Authenticates the local player; the answer arrives later in the callback.</summary>
    void Authenticate(Action<bool> callback);

    bool IsAuthenticated { get; }

    /// <summary>The authenticated player's name as the service shows it; null while nobody is authenticated.</summary>
    string? playerName { get; }

    /// <summary>Asks for a one-time server access code; the callback gets null when there is none.</summary>
    void RequestServerSideAccess(bool forceRefresh, Action<string?> callback);

    void ShowLeaderboard();

    /// <summary>Submits a score; the callback tells whether it was stored.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    /// <summary>The leaderboard screen now open, or null.</summary>
    LeaderboardScreen? leaderboard { get; }

    event Action<LeaderboardScreen>? leaderboardShown;
}
