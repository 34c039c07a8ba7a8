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
        PlayerLevel l = player.level;
        problem =
            l.level < 1 || l.length < 1 || l.reward < 0 || !float.IsFinite(l.progress) || l.progress < 0f ? "level out of range"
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
