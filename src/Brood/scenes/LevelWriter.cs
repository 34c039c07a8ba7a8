using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brood.Scenes;

/// <summary>
/// One entry of a level file's list (an object or a wire) as its file holds it: its members in their order, each
/// with the JSON text of its value as written. Members nobody edits are written back exactly as they were read.
/// </summary>
public sealed class LevelEntry
{
    public readonly List<KeyValuePair<string, string>> members = new();
    /// <summary>Comment lines written above the entry, each with its "//".</summary>
    public readonly List<string> comments = new();

    public string? Raw(string name)
    {
        foreach (KeyValuePair<string, string> m in members)
            if (m.Key == name) return m.Value;
        return null;
    }

    public bool Has(string name) => Raw(name) != null;

    /// <summary>Replaces a member's value in its place, or adds it at the end.</summary>
    public void SetRaw(string name, string raw)
    {
        for (int i = 0; i < members.Count; i++)
        {
            if (members[i].Key != name) continue;
            members[i] = new(name, raw);
            return;
        }
        members.Add(new(name, raw));
    }

    public void Remove(string name) => members.RemoveAll(m => m.Key == name);

    public string? String(string name) => Raw(name) is { } raw && Parse(raw) is { ValueKind: JsonValueKind.String } e ? e.GetString() : null;

    public float? Number(string name) => Raw(name) is { } raw && Parse(raw) is { ValueKind: JsonValueKind.Number } e ? e.GetSingle() : null;

    public bool? Bool(string name) => Raw(name) is { } raw && Parse(raw) is { ValueKind: JsonValueKind.True or JsonValueKind.False } e
        ? e.GetBoolean()
        : null;

    public float[]? Numbers(string name)
    {
        if (Raw(name) is not { } raw || Parse(raw) is not { ValueKind: JsonValueKind.Array } e) return null;
        var values = new float[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement v in e.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number) return null;
            values[i++] = v.GetSingle();
        }
        return values;
    }

    public void SetString(string name, string value) => SetRaw(name, LevelWriter.Text(value));

    public void SetNumber(string name, float value) => SetRaw(name, LevelWriter.Number(value));

    public void SetBool(string name, bool value) => SetRaw(name, value ? "true" : "false");

    public void SetNumbers(string name, params float[] values)
    {
        var sb = new StringBuilder("[");
        for (int i = 0; i < values.Length; i++) sb.Append(i == 0 ? "" : ", ").Append(LevelWriter.Number(values[i]));
        SetRaw(name, sb.Append(']').ToString());
    }

    public LevelEntry Copy()
    {
        var c = new LevelEntry();
        c.members.AddRange(members);
        c.comments.AddRange(comments);
        return c;
    }

    static JsonElement? Parse(string raw)
    {
        try
        {
            using var doc = JsonDocument.Parse(raw, LevelWriter.readOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// A level file kept in the form it is written in: the top-level members in their order with their text, the map's
/// rows, the objects and the wires as entries, and the comments above each of them. Reading a file and writing it
/// back without an edit gives the same file; an edit changes only the lines it touches. Comments above a top-level
/// member or an entry stay with it; comments anywhere else inside an entry stay inside its text; comments before
/// the closing brace of a list or of the file stay at its end.
/// </summary>
public sealed class LevelSource
{
    public const string Tiles = "tiles", Objects = "objects", Wiring = "wiring";

    /// <summary>A top-level member: its name, the text of its value (unused for the three lists), its comments.</summary>
    public sealed class Member
    {
        public string name = "";
        public string raw = "";
        public readonly List<string> comments = new();
    }

    public readonly List<Member> members = new();
    public readonly List<string> tiles = new();
    public readonly List<LevelEntry> objects = new();
    public readonly List<LevelEntry> wiring = new();
    /// <summary>Comments before the end of each list and of the file, by list name ("" for the file).</summary>
    public readonly Dictionary<string, List<string>> closingComments = new();
    /// <summary>Comments above each map row, by row.</summary>
    public readonly Dictionary<int, List<string>> tileComments = new();

    public Member? Find(string name) => members.Find(m => m.name == name);

    public string? Raw(string name) => Find(name)?.raw;

    public void SetRaw(string name, string raw)
    {
        Member? m = Find(name);
        if (m == null)
        {
            m = new Member { name = name };
            // A new member goes before the lists, where the file's own values are.
            int at = members.FindIndex(x => x.name is Tiles or Objects or Wiring);
            members.Insert(at < 0 ? members.Count : at, m);
        }
        m.raw = raw;
    }

    /// <summary>A list's member, made in the usual place when the file does not have it yet.</summary>
    public void EnsureList(string name)
    {
        if (Find(name) != null) return;
        var m = new Member { name = name };
        int after = name == Wiring ? members.FindIndex(x => x.name == Objects) : name == Objects ? members.FindIndex(x => x.name == Tiles) : -1;
        members.Insert(after < 0 ? members.Count : after + 1, m);
    }

    /// <summary>Reads a level file's text; a fault names the source and what is wrong.</summary>
    public static LevelSource Read(string json, string source)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Allow, AllowTrailingCommas = true });
        var level = new LevelSource();
        try
        {
            ReadInto(level, ref reader, bytes);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Level {source}: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidDataException($"Level {source}: {e.Message}", e);
        }
        return level;
    }

    static void ReadInto(LevelSource level, ref Utf8JsonReader r, byte[] bytes)
    {
        var pending = new List<string>();
        if (!NextValue(ref r, bytes, pending) || r.TokenType != JsonTokenType.StartObject)
            throw new JsonException("a level file is one JSON object.");
        while (true)
        {
            if (!r.Read()) throw new JsonException("the file ends inside the level.");
            if (r.TokenType == JsonTokenType.Comment)
            {
                pending.Add(Comment(ref r, bytes));
                continue;
            }
            if (r.TokenType == JsonTokenType.EndObject) break;
            string name = r.GetString()!;
            var member = new Member { name = name };
            member.comments.AddRange(pending);
            pending.Clear();
            if (level.Find(name) != null) throw new JsonException($"\"{name}\" is given twice.");
            level.members.Add(member);
            if (!NextValue(ref r, bytes, pending)) throw new JsonException($"\"{name}\" has no value.");
            // Comments between a name and its value go above the member.
            member.comments.AddRange(pending);
            pending.Clear();
            if (name is Tiles or Objects or Wiring && r.TokenType == JsonTokenType.StartArray)
            {
                ReadList(level, name, ref r, bytes);
                continue;
            }
            member.raw = RawValue(ref r, bytes);
        }
        level.closingComments[""] = new List<string>(pending);
    }

    static void ReadList(LevelSource level, string name, ref Utf8JsonReader r, byte[] bytes)
    {
        var pending = new List<string>();
        while (true)
        {
            if (!r.Read()) throw new JsonException($"the file ends inside \"{name}\".");
            if (r.TokenType == JsonTokenType.Comment)
            {
                pending.Add(Comment(ref r, bytes));
                continue;
            }
            if (r.TokenType == JsonTokenType.EndArray) break;
            if (name == Tiles)
            {
                if (r.TokenType != JsonTokenType.String) throw new JsonException("every row of \"tiles\" is a text.");
                if (pending.Count > 0) level.tileComments[level.tiles.Count] = new List<string>(pending);
                level.tiles.Add(r.GetString()!);
                pending.Clear();
                continue;
            }
            if (r.TokenType != JsonTokenType.StartObject) throw new JsonException($"every entry of \"{name}\" is an object.");
            var entry = new LevelEntry();
            entry.comments.AddRange(pending);
            pending.Clear();
            while (true)
            {
                if (!r.Read()) throw new JsonException($"the file ends inside an entry of \"{name}\".");
                if (r.TokenType == JsonTokenType.Comment)
                {
                    entry.comments.Add(Comment(ref r, bytes));
                    continue;
                }
                if (r.TokenType == JsonTokenType.EndObject) break;
                string member = r.GetString()!;
                if (!NextValue(ref r, bytes, entry.comments)) throw new JsonException($"\"{member}\" has no value.");
                if (entry.Has(member)) throw new JsonException($"an entry of \"{name}\" gives \"{member}\" twice.");
                entry.members.Add(new(member, RawValue(ref r, bytes)));
            }
            (name == Objects ? level.objects : level.wiring).Add(entry);
        }
        level.closingComments[name] = new List<string>(pending);
    }

    /// <summary>Moves to the next token that is not a comment, gathering the comments passed.</summary>
    static bool NextValue(ref Utf8JsonReader r, byte[] bytes, List<string> comments)
    {
        while (r.Read())
        {
            if (r.TokenType != JsonTokenType.Comment) return true;
            comments.Add(Comment(ref r, bytes));
        }
        return false;
    }

    /// <summary>The comment as written, so a block comment stays a block comment.</summary>
    static string Comment(ref Utf8JsonReader r, byte[] bytes)
        => Encoding.UTF8.GetString(bytes, (int)r.TokenStartIndex, (int)(r.BytesConsumed - r.TokenStartIndex)).TrimEnd();

    static string RawValue(ref Utf8JsonReader r, byte[] bytes)
    {
        int start = (int)r.TokenStartIndex;
        r.Skip();
        return Encoding.UTF8.GetString(bytes, start, (int)r.BytesConsumed - start);
    }

    /// <summary>The level as a file: the form the level files are kept in (see content/levels/README.md).</summary>
    public string Write() => LevelWriter.Write(this);

    public LevelSource Copy() => Read(Write(), "copy");
}

/// <summary>
/// Writes a level in the form its files are kept in: one top-level member a line, the map one row a line, each
/// object and wire on a line of its own, two spaces of indent per level.
/// </summary>
public static class LevelWriter
{
    internal static readonly JsonDocumentOptions readOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static readonly JsonSerializerOptions textOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A JSON text that keeps letters and signs as they are, escaping only what JSON must.</summary>
    public static string Text(string value) => JsonSerializer.Serialize(value, textOptions);

    public static string Write(LevelSource level)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        for (int i = 0; i < level.members.Count; i++)
        {
            LevelSource.Member m = level.members[i];
            Comments(sb, m.comments, "  ");
            sb.Append("  ").Append(LevelWriter.Text(m.name)).Append(": ");
            switch (m.name)
            {
                case LevelSource.Tiles:
                    List(sb, level, m.name, level.tiles.Count, (b, j) =>
                    {
                        if (level.tileComments.TryGetValue(j, out List<string>? c)) Comments(b, c, "    ");
                        b.Append("    ").Append(LevelWriter.Text(level.tiles[j]));
                    });
                    break;
                case LevelSource.Objects:
                    List(sb, level, m.name, level.objects.Count, (b, j) => Entry(b, level.objects[j]));
                    break;
                case LevelSource.Wiring:
                    List(sb, level, m.name, level.wiring.Count, (b, j) => Entry(b, level.wiring[j]));
                    break;
                default:
                    sb.Append(m.raw);
                    break;
            }
            sb.Append(i + 1 < level.members.Count ? ",\n" : "\n");
        }
        if (level.closingComments.TryGetValue("", out List<string>? end)) Comments(sb, end, "  ");
        sb.Append("}\n");
        return sb.ToString();
    }

    static void List(StringBuilder sb, LevelSource level, string name, int count, Action<StringBuilder, int> item)
    {
        level.closingComments.TryGetValue(name, out List<string>? end);
        if (count == 0 && (end == null || end.Count == 0))
        {
            sb.Append("[]");
            return;
        }
        sb.Append("[\n");
        for (int j = 0; j < count; j++)
        {
            item(sb, j);
            sb.Append(j + 1 < count ? ",\n" : "\n");
        }
        if (end != null) Comments(sb, end, "    ");
        sb.Append("  ]");
    }

    static void Entry(StringBuilder sb, LevelEntry e)
    {
        Comments(sb, e.comments, "    ");
        sb.Append("    {");
        for (int i = 0; i < e.members.Count; i++)
            sb.Append(i == 0 ? " " : ", ").Append(LevelWriter.Text(e.members[i].Key)).Append(": ").Append(e.members[i].Value);
        sb.Append(e.members.Count == 0 ? "}" : " }");
    }

    static void Comments(StringBuilder sb, List<string> comments, string indent)
    {
        foreach (string c in comments) sb.Append(indent).Append(c).Append('\n');
    }

    /// <summary>A number as the level files write it: invariant, shortest, with no trailing zeros.</summary>
    public static string Number(float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "A level holds only finite numbers.");
        // Positions and values are kept to the editor's snapping steps, so a thousandth is as fine as a file gets.
        double rounded = Math.Round((double)value, 3);
        if (rounded == 0) rounded = 0;
        return rounded.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
