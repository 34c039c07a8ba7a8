using System.Text.Json;
using Brood.Data;

namespace Brood.Services;

/// <summary>Reads the cloud's JSON texts of the player data and the compact game data, rejecting what the game
/// could never have written: another shape, or numbers out of range.</summary>
internal static class CloudRecords
{
    public static bool TryReadPlayerData(string text, out PlayerData player, out string? problem)
    {
        player = default;
        if (!TryRead(text, out player, out problem)) return false;
        problem =
            !player.level.IsValid() ? "level out of range"
            : player.gems < 0 || player.coinsSinceBeginning < 0 || player.coinsSpentSinceBeginning < 0 ? "a count is negative"
            : player.ownedItemsId == null || player.ownedItemsId.Contains(null!) ? "owned items missing"
            : player.materialInUse == null || player.hatInUse == null ? "items in use missing"
            : null;
        return problem == null;
    }

    public static bool TryReadGameData(string text, out GameDataSimplified? game, out string? problem)
    {
        if (!TryRead(text, out game, out problem)) return false;
        problem = game!.worlds == null ? "worlds missing" : null;
        if (problem == null)
        {
            foreach (WorldSimplified? w in game.worlds!)
            {
                if (w == null || w.index < 0 || w.levels == null) { problem = "a world is not valid"; break; }
                foreach (LevelSimplified? l in w.levels)
                    if (l == null || l.index < 0 || l.cookies < 0) { problem = "a level is not valid"; break; }
                if (problem != null) break;
            }
        }
        return problem == null;
    }

    /// <summary>Whether a cloud copy saved at <paramref name="cloudSavedAt"/> may replace the local progress, and
    /// why (for the log). Only a new game or saves shown to be older give way: saves of unknown age, or a cloud
    /// copy of unknown age, keep the local progress.</summary>
    public static bool CloudCopyWins(bool localIsNewGame, DateTime? localSavedAt, DateTime? cloudSavedAt, out string why)
    {
        string cloudTime = cloudSavedAt is { } c ? "saved " + Stamp(c) : "of unknown age";
        if (localIsNewGame)
        {
            why = $"the local saves hold a new game and the cloud copy ({cloudTime}) holds progress";
            return true;
        }
        if (localSavedAt is not { } local)
        {
            why = $"they carry no save time, so the cloud copy ({cloudTime}) is not known to be newer";
            return false;
        }
        if (cloudSavedAt is not { } cloud)
        {
            why = $"the cloud copy carries no save time, so it is not known to be newer than the local saves (saved {Stamp(local)})";
            return false;
        }
        if (cloud > local)
        {
            why = $"the cloud copy (saved {Stamp(cloud)}) is newer than the local saves (saved {Stamp(local)})";
            return true;
        }
        why = $"they were saved {Stamp(local)}, not before the cloud copy (saved {Stamp(cloud)})";
        return false;
    }

    static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss.fff 'UTC'", System.Globalization.CultureInfo.InvariantCulture);

    static bool TryRead<T>(string text, out T value, out string? problem) where T : new()
    {
        value = default!;
        try
        {
            using (JsonDocument doc = JsonDocument.Parse(text))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    problem = "not a JSON object";
                    return false;
                }
            }
            value = DataJson.FromJson<T>(text);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            problem = e.Message;
            return false;
        }
    }
}
