using System.Numerics;
using System.Text.Json;
using Brood.Scenes;

namespace Brood.Editor;

/// <summary>
/// The level being edited: its file as written (<see cref="LevelSource"/>) and the edits the editor makes to it.
/// Every object is handled the same way whatever its type: its position, facing and id are read from its entry and
/// written back into it, and every other key stays as it was.
/// </summary>
public sealed class EditorLevel
{
    public LevelSource source;

    public EditorLevel(LevelSource source) => this.source = source;

    public static EditorLevel Read(string json, string name) => new(LevelSource.Read(json, name));

    /// <summary>A small meadow with a hen start and an exit: the level a new file starts as.</summary>
    public static EditorLevel New(string name)
    {
        var rows = new List<string>();
        for (int z = 0; z < 8; z++) rows.Add("\"00000000\"");
        string json = "{\n  \"name\": " + LevelWriter.Text(name) + ",\n  \"world\": " + EditorLevelDefaults.World + ",\n  \"index\": 0,\n" +
            "  \"tiles\": [\n    " + string.Join(",\n    ", rows) + "\n  ],\n" +
            "  \"objects\": [\n    { \"type\": \"hen\", \"at\": [3, 1] },\n    { \"type\": \"exit\", \"at\": [4, 6], \"facing\": 180 }\n  ]\n}\n";
        return Read(json, name);
    }

    public string Write() => source.Write();

    public List<LevelEntry> objects => source.objects;

    public string name
    {
        get => source.Raw("name") is { } raw ? JsonSerializer.Deserialize<string>(raw) ?? "" : "";
        set => source.SetRaw("name", LevelWriter.Text(value));
    }

    // ---- the map ----

    public int depth => source.tiles.Count;

    public int width
    {
        get
        {
            int w = 0;
            foreach (string row in source.tiles) w = Math.Max(w, row.Length);
            return w;
        }
    }

    /// <summary>The tile at column x, row z (row 0 nearest), '.' outside the map.</summary>
    public char Tile(int x, int z)
    {
        if (z < 0 || z >= depth || x < 0) return '.';
        string row = source.tiles[depth - 1 - z];
        return x < row.Length ? row[x] : '.';
    }

    /// <summary>
    /// Sets one tile, growing the map when it lies outside: rows and columns added before the first move every
    /// object along, so that nothing changes place on the ground. Returns how far the map's origin moved.
    /// </summary>
    public (int dx, int dz) SetTile(int x, int z, char tile)
    {
        if (tile == ' ') tile = '.';
        int dx = 0, dz = 0;
        if (Tile(x, z) == tile) return (0, 0);
        if (x < 0)
        {
            dx = -x;
            for (int i = 0; i < depth; i++) source.tiles[i] = new string('.', dx) + source.tiles[i];
            x = 0;
        }
        if (z < 0)
        {
            dz = -z;
            string blank = new('.', Math.Max(1, width));
            for (int i = 0; i < dz; i++) source.tiles.Add(blank);
            z = 0;
        }
        if (dx != 0 || dz != 0) ShiftAll(new Vector2(dx, dz));
        if (depth == 0) source.tiles.Add(".");
        while (z >= depth) source.tiles.Insert(0, new string('.', Math.Max(1, width)));
        int r = depth - 1 - z;
        string row = source.tiles[r];
        if (x >= row.Length) row = row.PadRight(x + 1, '.');
        source.tiles[r] = row[..x] + tile + row[(x + 1)..];
        return (dx, dz);
    }

    /// <summary>The ground's top at a tile, or null over a hole.</summary>
    public float? TopAt(int x, int z) => LevelFile.TileTop(Tile(x, z));

    public float GroundAt(Vector2 at) => TopAt((int)MathF.Floor(at.X + 0.5f), (int)MathF.Floor(at.Y + 0.5f)) ?? 0f;

    // ---- objects ----

    public static string TypeOf(LevelEntry e) => e.String("type") ?? "";

    public static string? IdOf(LevelEntry e) => e.String("id");

    /// <summary>Where the editor shows an object: its point, or the middle of its line; null for one with no place.</summary>
    public static Vector2? PositionOf(LevelEntry e)
    {
        if (e.Numbers("at") is { Length: >= 2 } at) return new Vector2(at[0], at[1]);
        if (e.Numbers("from") is { Length: >= 2 } a && e.Numbers("to") is { Length: >= 2 } b)
            return (new Vector2(a[0], a[1]) + new Vector2(b[0], b[1])) * 0.5f;
        return null;
    }

    /// <summary>Every point an entry places (a line places several), as the builder places them.</summary>
    public static List<Vector2> PointsOf(LevelEntry e)
    {
        var points = new List<Vector2>();
        if (e.Numbers("at") is { Length: >= 2 } at) points.Add(new Vector2(at[0], at[1]));
        else if (e.Numbers("from") is { Length: >= 2 } a && e.Numbers("to") is { Length: >= 2 } b)
        {
            int n = Math.Max(1, (int)(e.Number("count") ?? 1));
            for (int i = 0; i < n; i++) points.Add(n == 1 ? new Vector2(a[0], a[1]) : Vector2.Lerp(new Vector2(a[0], a[1]), new Vector2(b[0], b[1]), i / (float)(n - 1)));
        }
        return points;
    }

    public static float FacingOf(LevelEntry e) => e.Number("facing") ?? 0f;

    /// <summary>Moves an object by a step in tiles: its point, or both ends of its line.</summary>
    public static void MoveBy(LevelEntry e, Vector2 step)
    {
        if (step == Vector2.Zero) return;
        foreach (string key in (ReadOnlySpan<string>)["at", "from", "to"])
        {
            if (e.Numbers(key) is not { Length: >= 2 } p) continue;
            p[0] += step.X;
            p[1] += step.Y;
            e.SetNumbers(key, p);
        }
    }

    /// <summary>Puts an object's position at a point; one without a place gets one.</summary>
    public static void MoveTo(LevelEntry e, Vector2 at)
    {
        if (PositionOf(e) is { } now) MoveBy(e, at - now);
        else e.SetNumbers("at", at.X, at.Y);
    }

    /// <summary>Turns an object by some degrees, keeping the heading between -180 and 360.</summary>
    public static void Turn(LevelEntry e, float degrees)
    {
        float f = FacingOf(e) + degrees;
        f %= 360f;
        if (f < 0f) f += 360f;
        e.SetNumber("facing", f);
    }

    void ShiftAll(Vector2 step)
    {
        foreach (LevelEntry e in objects) MoveBy(e, step);
    }

    /// <summary>A new object of a kind at a point, with what its kind starts with; a cage comes with its chick inside.</summary>
    public LevelEntry Add(ObjectKind kind, Vector2 at)
    {
        var e = new LevelEntry();
        e.SetString("type", kind.type);
        if (!kind.placeless) e.SetNumbers("at", at.X, at.Y);
        foreach (string member in kind.starts)
        {
            using var parsed = JsonDocument.Parse("{" + member + "}");
            foreach (JsonProperty p in parsed.RootElement.EnumerateObject()) e.SetRaw(p.Name, p.Value.GetRawText());
        }
        if (kind.unique)
        {
            // A second hen or exit would stop the level loading: the one there is moves instead.
            LevelEntry? there = objects.Find(o => TypeOf(o) == kind.type);
            if (there != null)
            {
                MoveTo(there, at);
                return there;
            }
        }
        if (kind.type == "cage")
        {
            e.SetString("id", FreshId("cage"));
            LevelEntry chick = new();
            chick.SetString("type", "chick");
            chick.SetString("id", FreshId("caged"));
            chick.SetNumbers("at", at.X, at.Y);
            e.SetString("prisoner", IdOf(chick)!);
            objects.Add(e);
            objects.Add(chick);
            return e;
        }
        objects.Add(e);
        return e;
    }

    /// <summary>Removes objects; a cage takes its prisoner with it, and wires, targets and partners naming them go too.</summary>
    public void Delete(IEnumerable<LevelEntry> entries)
    {
        var gone = new HashSet<LevelEntry>(entries);
        foreach (LevelEntry e in gone.ToList())
        {
            if (TypeOf(e) == "cage" && e.String("prisoner") is { } p && FindById(p) is { } chick) gone.Add(chick);
        }
        var ids = new HashSet<string>();
        foreach (LevelEntry e in gone)
            if (IdOf(e) is { } id) ids.Add(id);
        objects.RemoveAll(gone.Contains);
        source.wiring.RemoveAll(w => ids.Contains(w.String("from") ?? "") || ids.Contains(w.String("to") ?? ""));
        // A button or a gate left pointing at what is gone would stop the level loading.
        foreach (LevelEntry e in objects)
        {
            List<string> targets = TargetsOf(e);
            if (targets.RemoveAll(ids.Contains) > 0) SetTargets(e, targets);
            if (e.String("partner") is { } partner && ids.Contains(partner)) e.Remove("partner");
        }
    }

    public LevelEntry? FindById(string id) => objects.Find(o => IdOf(o) == id);

    /// <summary>The chick a cage holds, if it is there.</summary>
    public LevelEntry? PrisonerOf(LevelEntry cage) => TypeOf(cage) == "cage" && cage.String("prisoner") is { } p ? FindById(p) : null;

    /// <summary>An id no object has yet: the stem, then the stem with a number.</summary>
    public string FreshId(string stem)
    {
        if (FindById(stem) == null) return stem;
        for (int i = 2; ; i++)
            if (FindById(stem + i) == null) return stem + i;
    }

    /// <summary>The object's id, given one first if it has none (the wiring names objects by id).</summary>
    public string EnsureId(LevelEntry e)
    {
        if (IdOf(e) is { } id) return id;
        string fresh = FreshId(TypeOf(e) is { Length: > 0 } t ? t : "object");
        // Where the level files keep it: after the type.
        int at = e.members.FindIndex(m => m.Key == "type");
        e.members.Insert(at + 1, new("id", LevelWriter.Text(fresh)));
        return fresh;
    }

    /// <summary>
    /// Copies of entries placed with their first one at <paramref name="at"/>, with fresh ids; a copied cage holds
    /// the copy of its chick.
    /// </summary>
    public List<LevelEntry> Paste(IReadOnlyList<LevelEntry> copied, Vector2 at)
    {
        var made = new List<LevelEntry>();
        if (copied.Count == 0) return made;
        Vector2 origin = PositionOf(copied[0]) ?? Vector2.Zero;
        var renamed = new Dictionary<string, string>();
        foreach (LevelEntry c in copied)
        {
            if (ObjectKind.Of(TypeOf(c)) is { unique: true }) continue;
            LevelEntry e = c.Copy();
            e.comments.Clear();
            if (IdOf(e) is { } old)
            {
                string fresh = FreshId(old.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9') is { Length: > 0 } s ? s : old);
                e.SetString("id", fresh);
                renamed[old] = fresh;
            }
            MoveBy(e, at - origin);
            objects.Add(e);
            made.Add(e);
        }
        foreach (LevelEntry e in made)
        {
            if (e.String("prisoner") is { } p && renamed.TryGetValue(p, out string? to)) e.SetString("prisoner", to);
            // Copied together, a button switches the copies and a gate pair sends between the copies; copied alone, they
            // keep to the originals.
            if (e.String("partner") is { } g && renamed.TryGetValue(g, out string? other)) e.SetString("partner", other);
            List<string> targets = TargetsOf(e);
            if (targets.Exists(renamed.ContainsKey)) SetTargets(e, targets.ConvertAll(t => renamed.GetValueOrDefault(t, t)));
        }
        return made;
    }

    // ---- values ----

    /// <summary>A tuning value of an object, or its fallback when the entry does not give it.</summary>
    public static float Value(LevelEntry e, Tuning t)
    {
        if (t.kind == TuningKind.Tag) return TagsOf(e, t).Contains(t.choices![0]) ? 1f : 0f;
        (string key, string? field, int index) = Path(t.member);
        if (field != null)
        {
            if (e.Raw(key) is not { } raw) return t.fallback;
            using var doc = JsonDocument.Parse(raw);
            if (!doc.RootElement.TryGetProperty(field, out JsonElement v)) return t.fallback;
            return v.ValueKind switch
            {
                JsonValueKind.True => 1f,
                JsonValueKind.False => 0f,
                JsonValueKind.Number => v.GetSingle(),
                _ => t.fallback,
            };
        }
        if (index >= 0) return e.Numbers(key) is { } list && index < list.Length ? list[index] : t.fallback;
        if (t.kind == TuningKind.Switch) return e.Bool(key) is { } b ? (b ? 1f : 0f) : t.fallback;
        if (t.kind == TuningKind.Choice)
        {
            int at = t.choices == null ? -1 : Array.IndexOf(t.choices, e.String(key));
            return at < 0 ? t.fallback : at;
        }
        return e.Number(key) ?? t.fallback;
    }

    /// <summary>Sets a tuning value, kept within its range and to its step.</summary>
    public static void SetValue(LevelEntry e, Tuning t, float value)
    {
        if (t.kind == TuningKind.Tag)
        {
            List<string> tags = TagsOf(e, t);
            string tag = t.choices![0];
            if (value >= 0.5f == tags.Contains(tag)) return;
            if (!tags.Remove(tag)) tags.Add(tag);
            SetField(e, t.member, "[" + string.Join(", ", tags.ConvertAll(LevelWriter.Text)) + "]");
            return;
        }
        value = Math.Clamp(value, t.min, t.max);
        if (t.step > 0f) value = MathF.Round(value / t.step) * t.step;
        value = Math.Clamp(value, t.min, t.max);
        (string key, string? field, int index) = Path(t.member);
        string text = t.kind == TuningKind.Switch ? (value >= 0.5f ? "true" : "false") : LevelWriter.Number(value);
        if (field != null)
        {
            SetField(e, t.member, text);
            return;
        }
        if (index >= 0)
        {
            float[] list = e.Numbers(key) ?? [1f, 1f, 1f];
            if (index >= list.Length) Array.Resize(ref list, index + 1);
            list[index] = value;
            e.SetNumbers(key, list);
            return;
        }
        if (t.kind == TuningKind.Choice && t.choices != null)
        {
            e.SetString(key, t.choices[(int)value]);
            return;
        }
        e.SetRaw(key, text);
    }

    /// <summary>Sets one field of an object's "with", keeping the others as they were written.</summary>
    static void SetField(LevelEntry e, string member, string text)
    {
        (string key, string? field, _) = Path(member);
        if (field == null) return;
        var members = new List<KeyValuePair<string, string>>();
        if (e.Raw(key) is { } raw)
        {
            using var doc = JsonDocument.Parse(raw);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject()) members.Add(new(p.Name, p.Value.GetRawText()));
        }
        int i = members.FindIndex(m => m.Key == field);
        if (i >= 0) members[i] = new(field, text);
        else members.Add(new(field, text));
        e.SetRaw(key, "{ " + string.Join(", ", members.Select(m => LevelWriter.Text(m.Key) + ": " + m.Value)) + " }");
    }

    /// <summary>The tags of a list of tags in an object's "with" (a relay's collidersTags), in their order.</summary>
    static List<string> TagsOf(LevelEntry e, Tuning t)
    {
        (string key, string? field, _) = Path(t.member);
        var tags = new List<string>();
        if (field == null || e.Raw(key) is not { } raw) return tags;
        using var doc = JsonDocument.Parse(raw, LevelWriter.readOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(field, out JsonElement list)
            || list.ValueKind != JsonValueKind.Array) return tags;
        foreach (JsonElement v in list.EnumerateArray())
            if (v.ValueKind == JsonValueKind.String) tags.Add(v.GetString()!);
        return tags;
    }

    static (string key, string? field, int index) Path(string member)
    {
        int dot = member.IndexOf('.');
        if (dot < 0) return (member, null, -1);
        string key = member[..dot], rest = member[(dot + 1)..];
        return int.TryParse(rest, out int i) ? (key, null, i) : (key, rest, -1);
    }

    // ---- wiring ----

    public List<LevelEntry> wiring => source.wiring;

    /// <summary>
    /// A wire from one object to another with the first event and operation they offer, or null when the source raises
    /// no event or the target offers nothing that event can call.
    /// </summary>
    public LevelEntry? Wire(LevelEntry from, LevelEntry to)
    {
        string[] events = EventsOf(from), calls = OperationsFor(from, to);
        if (events.Length == 0 || calls.Length == 0) return null;
        var w = new LevelEntry();
        w.SetString("from", EnsureId(from));
        w.SetString("event", events[0]);
        w.SetString("to", EnsureId(to));
        SetCall(w, calls[0]);
        source.EnsureList(LevelSource.Wiring);
        wiring.Add(w);
        return w;
    }

    /// <summary>The events an object raises: its kind's, and a button's target's switch events when a button switches it.</summary>
    public string[] EventsOf(LevelEntry e)
    {
        string[] own = ObjectKind.Of(TypeOf(e))?.events ?? [];
        return IsTarget(e) ? [.. own, .. ObjectKind.TargetEvents] : own;
    }

    /// <summary>The operations a wire from <paramref name="from"/> can call on <paramref name="to"/>: the target's own,
    /// the ones taking a relay's two objects when the source is a relay, and Switch on a button's target.</summary>
    public string[] OperationsFor(LevelEntry? from, LevelEntry to)
    {
        ObjectKind? kind = ObjectKind.Of(TypeOf(to));
        var calls = new List<string>(kind?.operations ?? []);
        if (from != null && ObjectKind.Of(TypeOf(from)) is { pairEvents: true } && kind?.pairOperations is { } pairs) calls.AddRange(pairs);
        if (IsTarget(to)) calls.AddRange(ObjectKind.TargetOperations);
        return [.. calls];
    }

    /// <summary>A wire's operation as the palette names it: the call, and its value after a colon.</summary>
    public static string CallOf(LevelEntry wire)
        => (wire.String("call") ?? "") + (wire.Raw("value") is { } v ? ":" + v : "");

    /// <summary>Sets a wire's operation from its palette name: the call, and the value when it has one (or none).</summary>
    public static void SetCall(LevelEntry wire, string call)
    {
        int colon = call.IndexOf(':');
        wire.SetString("call", colon < 0 ? call : call[..colon]);
        if (colon < 0) wire.Remove("value");
        else wire.SetRaw("value", call[(colon + 1)..]);
    }

    // ---- a button's targets and a gate's partner ----

    /// <summary>The ids a button switches, in their order (none for anything else).</summary>
    public static List<string> TargetsOf(LevelEntry e)
    {
        var ids = new List<string>();
        if (e.Raw("targets") is not { } raw) return ids;
        try
        {
            using var doc = JsonDocument.Parse(raw, LevelWriter.readOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return ids;
            foreach (JsonElement v in doc.RootElement.EnumerateArray())
                if (v.ValueKind == JsonValueKind.String) ids.Add(v.GetString()!);
        }
        catch (JsonException)
        {
            // Not a list the editor reads: left as it is, and the checks say so.
        }
        return ids;
    }

    /// <summary>Writes a button's targets in the files' form, one line: ["a", "b"]; none left, no member.</summary>
    static void SetTargets(LevelEntry e, List<string> ids)
    {
        if (ids.Count == 0) e.Remove("targets");
        else e.SetRaw("targets", "[" + string.Join(", ", ids.ConvertAll(LevelWriter.Text)) + "]");
    }

    /// <summary>Takes an id out of a button's targets; false when it was not one.</summary>
    public static bool RemoveTarget(LevelEntry button, string id)
    {
        List<string> targets = TargetsOf(button);
        if (!targets.Remove(id)) return false;
        SetTargets(button, targets);
        return true;
    }

    /// <summary>Whether some button switches the object.</summary>
    public bool IsTarget(LevelEntry e)
    {
        if (IdOf(e) is not { } id) return false;
        foreach (LevelEntry o in objects)
            if (TypeOf(o) == "button" && TargetsOf(o).Contains(id)) return true;
        return false;
    }

    /// <summary>Adds an object to a button's targets, or takes it out if it is one; true when it was added.</summary>
    public bool ToggleTarget(LevelEntry button, LevelEntry target)
    {
        List<string> targets = TargetsOf(button);
        string id = EnsureId(target);
        bool added = !targets.Remove(id);
        if (added) targets.Add(id);
        SetTargets(button, targets);
        return added;
    }

    /// <summary>
    /// Links gate <paramref name="a"/> to gate <paramref name="b"/>: both ways (each the other's partner), or one way
    /// (only <paramref name="a"/> sends to <paramref name="b"/>). Linking them again as they are linked undoes it.
    /// Returns what was done, in words.
    /// </summary>
    public string LinkGates(LevelEntry a, LevelEntry b, bool oneWay)
    {
        string ia = EnsureId(a), ib = EnsureId(b);
        bool there = a.String("partner") == ib, back = b.String("partner") == ia;
        if (oneWay)
        {
            if (there)
            {
                a.Remove("partner");
                return $"Gate '{ia}' no longer sends to '{ib}'.";
            }
            a.SetString("partner", ib);
            return back ? $"Gates '{ia}' and '{ib}' send to each other." : $"Gate '{ia}' sends to '{ib}', one way.";
        }
        if (there && back)
        {
            a.Remove("partner");
            b.Remove("partner");
            return $"Gates '{ia}' and '{ib}' are no longer paired.";
        }
        a.SetString("partner", ib);
        b.SetString("partner", ia);
        return $"Gates '{ia}' and '{ib}' send to each other.";
    }

    /// <summary>The level as the builder reads it, without the checks a file must pass to be played.</summary>
    public LevelFile? ToLevelFile(out string? fault)
    {
        fault = null;
        try
        {
            return LevelFormat.ParseUnchecked(Write(), name);
        }
        catch (InvalidDataException e)
        {
            fault = e.Message;
            return null;
        }
    }
}

/// <summary>What a new player level says about its place: outside the worlds, like the sandbox.</summary>
public static class EditorLevelDefaults
{
    public const int World = 99;
}
