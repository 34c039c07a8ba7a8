using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nest.Core;

namespace Brood.Scenes;

/// <summary>
/// One level as it is stored under content/levels: the ground as a height map of characters, the placed
/// objects with their tuning values, and the wiring between objects. See content/levels/README.md.
/// </summary>
public sealed class LevelFile
{
    public string name { get; set; } = "";
    /// <summary>Position of the world in the game data.</summary>
    public int world { get; set; }
    /// <summary>Position of the level in its world.</summary>
    public int index { get; set; }
    /// <summary>Left from when thresholds were kept by hand: the gd tool now works each entrance's threshold out
    /// from the food of the levels before it. A file that still has it loads, with a warning, and the value is unused.</summary>
    public int? requiredCookies { get; set; }
    /// <summary>Rows of the map, the first row farthest from the start (largest z).</summary>
    public List<string> tiles { get; set; } = new();
    public List<LevelObject> objects { get; set; } = new();
    public List<LevelWire> wiring { get; set; } = new();
    /// <summary>Field values for components by role ("hen", "player", "chick", "camera"), by field name.</summary>
    public Dictionary<string, Dictionary<string, JsonElement>> tuning { get; set; } = new();

    public int width => tiles.Count == 0 ? 0 : tiles.Max(r => r.Length);
    public int depth => tiles.Count;

    /// <summary>The tile at column x, row z (row 0 is the nearest, the last line of <see cref="tiles"/>).</summary>
    public char TileAt(int x, int z)
    {
        if (z < 0 || z >= tiles.Count) return '.';
        string row = tiles[tiles.Count - 1 - z];
        return x >= 0 && x < row.Length ? row[x] : '.';
    }

    /// <summary>Height of the walkable top of a tile, or null for a hole.</summary>
    public float? TopAt(int x, int z) => TileTop(TileAt(x, z));

    public static float? TileTop(char tile) => tile switch
    {
        >= '0' and <= '9' => (tile - '0') * LevelFormat.StepHeight,
        '#' => LevelFormat.WallHeight,
        _ => null,
    };

    /// <summary>Ground height under a point in tile coordinates (the tile containing it), or 0 over a hole.</summary>
    public float GroundAt(Vector2 at) => TopAt((int)MathF.Floor(at.X + 0.5f), (int)MathF.Floor(at.Y + 0.5f)) ?? 0f;
}

/// <summary>A placed object. Positions are tile coordinates: x is the column, z the row from the bottom line.</summary>
public sealed class LevelObject
{
    public string type { get; set; } = "";
    /// <summary>Name used by the wiring and by cages for their prisoner.</summary>
    public string? id { get; set; }
    public float[]? at { get; set; }
    /// <summary>A line of objects from <see cref="from"/> to <see cref="to"/> (food trails, fences).</summary>
    public float[]? from { get; set; }
    public float[]? to { get; set; }
    public int count { get; set; } = 1;
    /// <summary>Height above the ground under the object.</summary>
    public float y { get; set; }
    /// <summary>Heading in degrees; 0 faces +z (away from the camera), 90 faces +x.</summary>
    public float facing { get; set; }
    /// <summary>For "prop": which model ("Tree", "Rock", "Fence", "Flower", "Bush").</summary>
    public string? model { get; set; }
    /// <summary>For "ramp": how much it climbs over its <see cref="length"/>, in metres.</summary>
    public float rise { get; set; } = 0.5f;
    /// <summary>For "ramp" and "bridge": how long it is along its facing, in metres (a ramp 1, a bridge 3 unless given).</summary>
    public float? length { get; set; }
    /// <summary>For "bridge" (up) and "trap" (armed): the state it starts in.</summary>
    public bool active { get; set; } = true;
    /// <summary>For "chickKiller": the volume's width, height and depth in metres.</summary>
    public float[]? size { get; set; }
    /// <summary>For "cage": the id of the chick locked inside.</summary>
    public string? prisoner { get; set; }
    /// <summary>For "button": the ids of the objects it switches.</summary>
    public List<string>? targets { get; set; }
    /// <summary>For "gate": the id of the gate it sends to.</summary>
    public string? partner { get; set; }
    /// <summary>Field values for the object's component.</summary>
    public Dictionary<string, JsonElement>? with { get; set; }

    /// <summary>Every position this entry places, in tile coordinates.</summary>
    public IEnumerable<Vector2> Positions()
    {
        if (at is { Length: >= 2 })
        {
            yield return new Vector2(at[0], at[1]);
        }
        else if (from is { Length: >= 2 } && to is { Length: >= 2 })
        {
            var a = new Vector2(from[0], from[1]);
            var b = new Vector2(to[0], to[1]);
            int n = Math.Max(1, count);
            for (int i = 0; i < n; i++) yield return n == 1 ? a : Vector2.Lerp(a, b, i / (float)(n - 1));
        }
        else if (type == "timer")
        {
            // A clock has no place in the level; it needs none.
            yield return Vector2.Zero;
        }
    }
}

/// <summary>An event of one object calling an operation of another: "when the button is pressed, move the platform".</summary>
public sealed class LevelWire
{
    public string from { get; set; } = "";
    public string @event { get; set; } = "";
    public string to { get; set; } = "";
    public string call { get; set; } = "";
    /// <summary>The argument passed to <see cref="call"/> (true/false, a number or a text); none when left out.</summary>
    public JsonElement? value { get; set; }
}

public static class LevelFormat
{
    public const float TileSize = 1f;
    public const float StepHeight = 0.5f;
    public const float WallHeight = 2.5f;

    public static readonly string[] ObjectTypes =
    [
        "hen", "chick", "food", "key", "gem", "coin", "cage", "exit", "prop", "fence", "ramp",
        "cart", "trap", "collapsingGround", "bridge", "chickKiller", "timer",
        "button", "relay", "platform", "crate", "gate",
    ];


    /// <summary>Reads and checks a level; a fault names the level and what is wrong.</summary>
    public static LevelFile Parse(string json, string source)
    {
        LevelFile level = ParseUnchecked(json, source);
        List<string> problems = Check(level);
        if (problems.Count > 0) throw new InvalidDataException($"Level {source}: " + string.Join("; ", problems));
        return level;
    }

    /// <summary>Reads a level without the checks a level must pass to be played (the editor shows half-made ones).</summary>
    public static LevelFile ParseUnchecked(string json, string source)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize(json, LevelJsonContext.Default.LevelFile);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Level {source}: {e.Message}", e);
        }
        if (level == null) throw new InvalidDataException($"Level {source} is empty.");
        if (level.requiredCookies != null)
            Log.Warning($"Level {source}: \"requiredCookies\" is no longer read; the gd tool works out the entrance's threshold.");
        return level;
    }

    public static List<string> Check(LevelFile level)
    {
        var problems = new List<string>();
        if (level.tiles.Count == 0) problems.Add("it has no tiles");
        foreach (string row in level.tiles)
        {
            foreach (char c in row)
            {
                if (c != '.' && c != ' ' && LevelFile.TileTop(c) == null) problems.Add($"unknown tile '{c}'");
            }
        }
        var ids = new HashSet<string>();
        int hens = 0, exits = 0;
        foreach (LevelObject o in level.objects)
        {
            if (Array.IndexOf(ObjectTypes, o.type) < 0) problems.Add($"unknown object type '{o.type}'");
            if (o.id != null && !ids.Add(o.id)) problems.Add($"two objects are called '{o.id}'");
            if (!o.Positions().Any()) problems.Add($"a {o.type} has no position");
            if (o.type == "hen") hens++;
            if (o.type == "exit") exits++;
            if (o.type == "prop" && string.IsNullOrEmpty(o.model)) problems.Add("a prop names no model");
            if (o.length is <= 0f) problems.Add($"a {o.type} is {o.length} m long");
            if (o.type == "relay" && o.size != null && (o.size.Length != 3 || o.size.Any(v => !(v > 0f))))
                problems.Add("a relay's size is not three lengths above 0");
            if (o.type == "chickKiller" && o.size != null && (o.size.Length != 3 || o.size.Any(v => !(v > 0f))))
                problems.Add("a chickKiller's size is not three lengths above 0");
        }
        if (hens != 1) problems.Add($"it needs exactly one hen, not {hens}");
        if (exits != 1) problems.Add($"it needs exactly one exit, not {exits}");
        foreach (LevelObject o in level.objects)
        {
            if (o.type != "cage") continue;
            LevelObject? prisoner = level.objects.FirstOrDefault(p => p.id == o.prisoner);
            if (prisoner == null || prisoner.type != "chick") problems.Add($"cage '{o.id}' holds no chick called '{o.prisoner}'");
        }
        foreach (LevelObject o in level.objects)
        {
            foreach (string target in o.targets ?? [])
            {
                if (o.type != "button") problems.Add($"a {o.type} has targets; only buttons switch things");
                else if (target == o.id) problems.Add($"button '{o.id}' switches itself");
                else if (!ids.Contains(target)) problems.Add($"button '{o.id}' switches unknown object '{target}'");
            }
            if (o.partner == null) continue;
            LevelObject? partner = level.objects.FirstOrDefault(p => p.id == o.partner);
            if (o.type != "gate") problems.Add($"a {o.type} has a partner; only gates do");
            else if (partner == null || partner.type != "gate") problems.Add($"gate '{o.id}' sends to no gate called '{o.partner}'");
            else if (partner == o) problems.Add($"gate '{o.id}' sends to itself");
        }
        foreach (LevelWire w in level.wiring)
        {
            if (!ids.Contains(w.from)) problems.Add($"wiring starts at unknown object '{w.from}'");
            if (!ids.Contains(w.to)) problems.Add($"wiring ends at unknown object '{w.to}'");
            if (w.value is { ValueKind: not (JsonValueKind.True or JsonValueKind.False or JsonValueKind.Number or JsonValueKind.String) })
                problems.Add($"wiring from '{w.from}' passes a value that is not true, false, a number or a text");
        }
        return problems;
    }

    /// <summary>What the game data must say about a level, counted from its file.</summary>
    public static (int maxCookies, bool hasGem, int coins, int followers) Count(LevelFile level)
    {
        int cookies = 0, coins = 0, chicks = 0;
        bool gem = false;
        foreach (LevelObject o in level.objects)
        {
            int n = o.Positions().Count();
            switch (o.type)
            {
                case "food": cookies += n; break;
                case "coin": coins += n; break;
                case "chick": chicks += n; break;
                case "gem": gem = true; break;
            }
        }
        return (cookies, gem, coins, chicks);
    }
}

/// <summary>
/// The level file's JSON reader, generated when the game is built: comments and trailing commas are allowed, a
/// member the format does not know is an error. (Worked out by reflection at run time instead, the reader took
/// longer to set up than the window takes to open.)
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}
