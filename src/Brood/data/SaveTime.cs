using System.Globalization;
using System.Text.Json;

namespace Brood.Data;

/// <summary>
/// When a pair of saves was made, in UTC. The save files' own formats carry no time, so it is kept in a file of
/// its own beside them (written in the same step) and sent with every upload, for a restore from the cloud to
/// tell which copy is newer. Its text is a JSON object: {"savedAt":"2025-06-01T10:00:00.0000000Z"}.
/// </summary>
public static class SaveTime
{
    public const string Member = "savedAt";

    public static string ToJson(DateTime utc)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString(Member, utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The time in a text written by <see cref="ToJson"/>; false for anything else.</summary>
    public static bool TryParse(string text, out DateTime utc)
    {
        utc = default;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            JsonElement root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty(Member, out JsonElement value)
                && value.ValueKind == JsonValueKind.String
                && DateTime.TryParse(value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out utc)
                && utc.Kind == DateTimeKind.Utc;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
