using System.Numerics;
using Brood.Core;
using Brood.Scenes;
using Nest.Navigation;

namespace Brood.Editor;

/// <summary>A finding of the checks: an error stops a play-test and a save until it is fixed; a warning only says so.
/// <see cref="paths"/> marks one found by asking the chicks' path finding.</summary>
public sealed record Finding(bool error, string message, LevelEntry? entry, bool paths = false);

/// <summary>
/// What the editor checks before a play-test and a save: the rules a level file must keep to load (one hen start,
/// one exit, a chick in every cage, wires between named objects), a key for every cage, every chick and cage within
/// reach of the chicks' path finding from the hen's start, and the cookies, keys and gem within the hen's reach.
/// </summary>
public static class LevelChecks
{
    /// <summary>
    /// Runs the checks. <paramref name="navigation"/> says the scene holds this level's navigation surfaces as the
    /// builder made them, so the chicks' paths can be asked for.
    /// </summary>
    public static List<Finding> Run(EditorLevel level, bool navigation)
    {
        var found = new List<Finding>();
        LevelEntry? hen = null;
        int hens = 0, exits = 0, keys = 0, cages = 0;
        foreach (LevelEntry e in level.objects)
        {
            switch (EditorLevel.TypeOf(e))
            {
                case "hen": hens++; hen = e; break;
                case "exit": exits++; break;
                case "key": keys += EditorLevel.PointsOf(e).Count; break;
                case "cage": cages++; break;
            }
        }
        if (hens == 0) found.Add(new(true, "Place a hen start: the level has none.", null));
        if (exits == 0) found.Add(new(true, "Place an exit: the level has none.", null));
        if (keys < cages)
            found.Add(new(true, $"{cages} cage{(cages == 1 ? "" : "s")} but {keys} key{(keys == 1 ? "" : "s")}: place a key for every cage.",
                level.objects.FindLast(o => EditorLevel.TypeOf(o) == "cage")));

        LevelFile? file = level.ToLevelFile(out string? fault);
        if (file == null)
        {
            found.Add(new(true, fault ?? "The level can't be read.", null));
            return found;
        }
        foreach (string problem in LevelFormat.Check(file))
        {
            // The counts above say it with what to do.
            if (problem.StartsWith("it needs exactly one", StringComparison.Ordinal) && (hens == 0 || exits == 0)) continue;
            if (problem.StartsWith("unknown object type", StringComparison.Ordinal)) continue;
            // Buttons' targets and gates' partners are checked below, on the object concerned.
            if (problem.StartsWith("button '", StringComparison.Ordinal) || problem.StartsWith("gate '", StringComparison.Ordinal)) continue;
            found.Add(new(true, "Fix: " + problem + ".", EntryNamed(level, problem)));
        }
        foreach (LevelEntry e in level.objects)
        {
            string type = EditorLevel.TypeOf(e);
            if (Array.IndexOf(LevelFormat.ObjectTypes, type) < 0)
                found.Add(new(false, $"The game does not know a '{type}': it is kept as it is, and the level plays once the game knows it.", e));
            else if (ObjectKind.Of(type) == null)
                found.Add(new(false, $"The palette does not offer a '{type}': it is kept as it is, and can be moved, turned and deleted.", e));
        }
        Links(level, found);
        if (hen == null || EditorLevel.PositionOf(hen) is not { } start) return found;

        bool[,] reach = HenReach(level, start);
        foreach (LevelEntry e in level.objects)
        {
            string type = EditorLevel.TypeOf(e);
            if (type is not ("food" or "gem" or "key" or "coin")) continue;
            foreach (Vector2 p in EditorLevel.PointsOf(e))
            {
                if (Reached(level, reach, p)) continue;
                string what = type switch { "food" => "A cookie", "gem" => "The gem", "key" => "A key", _ => "A coin" };
                // The hen's climbs are judged from the map, not played: what she seems unable to reach is a warning.
                found.Add(new(false, $"{what} at {At(p)} seems out of the hen's reach.", e));
                break;
            }
        }

        if (navigation && NavMesh.isBaked)
        {
            var path = new NavMeshPath();
            Vector3 from = World(level, start, 0f);
            bool moving = Moving(level);
            foreach (LevelEntry e in level.objects)
            {
                string type = EditorLevel.TypeOf(e);
                if (type is not ("chick" or "cage" or "exit")) continue;
                if (type == "chick" && level.objects.Exists(c => EditorLevel.TypeOf(c) == "cage" && c.String("prisoner") == EditorLevel.IdOf(e))) continue;
                foreach (Vector2 p in EditorLevel.PointsOf(e))
                {
                    Vector3 to = World(level, p, 0f);
                    // The exit's house is solid: the chicks gather at its door, in front of it.
                    if (type == "exit") to += Vector3.Transform(new Vector3(0f, 0f, 1.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, EditorLevel.FacingOf(e) * MathF.PI / 180f));
                    if (ChickReaches(from, to, path)) continue;
                    string what = type switch { "chick" => "A chick", "cage" => "A cage", _ => "The exit" };
                    // The paths are asked of the level as it begins: a bridge a button or a wire raises later, a
                    // platform or a gate may be the way, which only playing shows.
                    if (moving)
                        found.Add(new(false, $"{what} at {At(p)} can't be reached by the chicks as the level begins: make sure a bridge, " +
                            "a platform or a gate takes them there.", e, paths: true));
                    else found.Add(new(true, $"{what} at {At(p)} can't be reached by the chicks from the hen's start: give them a ramp or a bridge.", e, paths: true));
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// A button's targets and a gate's partner: each must name an object in the level (a gate's partner a gate other
    /// than itself); a target a button does not switch by itself needs its own wiring; a gate that sends nowhere
    /// is only a warning (it may be the far end of a one-way link).
    /// </summary>
    static void Links(EditorLevel level, List<Finding> found)
    {
        foreach (LevelEntry e in level.objects)
        {
            string type = EditorLevel.TypeOf(e);
            string name = EditorLevel.IdOf(e) is { } id ? $"'{id}'" : "without a name";
            if (type == "button")
            {
                foreach (string t in EditorLevel.TargetsOf(e))
                {
                    LevelEntry? target = level.FindById(t);
                    if (target == null) found.Add(new(true, $"Button {name} switches '{t}', which is not in the level: take it out of its targets.", e));
                    else if (target == e) found.Add(new(true, $"Button {name} switches itself: take it out of its targets.", e));
                    else if (!ObjectKind.SwitchesByItself(EditorLevel.TypeOf(target)) && !level.wiring.Exists(w => w.String("from") == t
                        && Array.IndexOf(ObjectKind.TargetEvents, w.String("event")) >= 0))
                        found.Add(new(true, $"Button {name} switches {LevelEditor.Describe(target)}, which has nothing to switch: wire its " +
                            "onActivation or onDeactivation.", target));
                }
            }
            if (type != "gate") continue;
            if (e.String("partner") is not { } partner)
            {
                found.Add(new(false, $"Gate {name} sends nowhere: link it to its partner with the wiring tool.", e));
                continue;
            }
            LevelEntry? other = level.FindById(partner);
            if (other == null) found.Add(new(true, $"Gate {name} sends to '{partner}', which is not in the level: link it to another gate.", e));
            else if (other == e) found.Add(new(true, $"Gate {name} sends to itself: link it to another gate.", e));
            else if (EditorLevel.TypeOf(other) != "gate")
                found.Add(new(true, $"Gate {name} sends to {LevelEditor.Describe(other)}, which is not a gate: link it to another gate.", e));
        }
    }

    /// <summary>Whether the way through the level may change as it is played: a bridge switched or wired, a platform, a gate.</summary>
    static bool Moving(EditorLevel level)
    {
        foreach (LevelEntry e in level.objects)
        {
            string type = EditorLevel.TypeOf(e);
            if (type is "platform" or "gate") return true;
            if (type != "bridge") continue;
            string? id = EditorLevel.IdOf(e);
            if (level.IsTarget(e) || (id != null && level.wiring.Exists(w => w.String("to") == id))) return true;
        }
        return false;
    }

    static bool ChickReaches(Vector3 from, Vector3 to, NavMeshPath path)
        => NavMesh.CalculatePath(from, to, NavAreas.WalkableMask, path) && path.status == NavMeshPathStatus.PathComplete;

    static Vector3 World(EditorLevel level, Vector2 at, float lift) => new(at.X, level.GroundAt(at) + lift, at.Y);

    static string At(Vector2 p) => $"[{LevelWriter.Number(p.X)}, {LevelWriter.Number(p.Y)}]";

    static LevelEntry? EntryNamed(EditorLevel level, string problem)
    {
        foreach (LevelEntry e in level.objects)
            if (EditorLevel.IdOf(e) is { } id && problem.Contains("'" + id + "'", StringComparison.Ordinal)) return e;
        return null;
    }

    /// <summary>Whether the hen gets to a point: its tile, or over a hole a tile beside it (she takes it in a jump).</summary>
    static bool Reached(EditorLevel level, bool[,] reach, Vector2 p)
    {
        int x = (int)MathF.Floor(p.X + 0.5f), z = (int)MathF.Floor(p.Y + 0.5f);
        if (At(reach, x, z)) return true;
        if (level.TopAt(x, z) != null) return false;
        return At(reach, x + 1, z) || At(reach, x - 1, z) || At(reach, x, z + 1) || At(reach, x, z - 1);
    }

    static bool At(bool[,] reach, int x, int z) => x >= 0 && z >= 0 && x < reach.GetLength(0) && z < reach.GetLength(1) && reach[x, z];

    /// <summary>The hen's climbs: a jump takes her a metre up; she hops one-tile gaps between tiles of about one height.</summary>
    const float JumpUp = 1.0f, GapUp = 0.5f;

    /// <summary>
    /// The tiles the hen can get to from her start: by walking and jumping to a neighbour up to a metre higher (any
    /// drop is fine), by hopping a one-tile gap onto ground no more than half a metre up, and along ramps and
    /// bridges, which join the ground at their two ends. Walls are not stood on.
    /// </summary>
    public static bool[,] HenReach(EditorLevel level, Vector2 start)
    {
        int w = level.width, d = level.depth;
        var reach = new bool[Math.Max(1, w), Math.Max(1, d)];
        float?[,] top = new float?[Math.Max(1, w), Math.Max(1, d)];
        for (int x = 0; x < w; x++)
            for (int z = 0; z < d; z++)
                top[x, z] = level.Tile(x, z) == '#' ? null : level.TopAt(x, z);
        // Ramps and bridges join the tile at one end to the tiles about the other, at the height they reach there.
        var links = new List<(int ax, int az, int bx, int bz, float top)>();
        // A gate takes the hen to its partner's tile, one way.
        var gates = new List<((int x, int z) from, (int x, int z) to)>();
        foreach (LevelEntry e in level.objects)
        {
            string type = EditorLevel.TypeOf(e);
            if (type == "gate" && EditorLevel.PositionOf(e) is { } gate && e.String("partner") is { } p && level.FindById(p) is { } other
                && EditorLevel.PositionOf(other) is { } there)
            {
                gates.Add((Tile(gate), Tile(there)));
                continue;
            }
            if (type == "platform" && EditorLevel.PositionOf(e) is { } stop)
            {
                // The deck rides level from its start stop to its end stop, over the holes between them.
                float angle0 = EditorLevel.FacingOf(e) * MathF.PI / 180f;
                Vector2 end = stop + new Vector2(MathF.Sin(angle0), MathF.Cos(angle0)) * (e.Number("length") ?? 3f);
                float deck = level.GroundAt(stop) + (e.Number("y") ?? 0f);
                (int ax, int az) = Tile(stop);
                (int bx, int bz) = Tile(end);
                foreach ((int x, int z) in (ReadOnlySpan<(int, int)>)[(ax, az), (bx, bz)])
                    if (x >= 0 && z >= 0 && x < w && z < d && top[x, z] == null) top[x, z] = deck;
                links.Add((ax, az, bx, bz, deck));
                links.Add((bx, bz, ax, az, deck));
                continue;
            }
            if (type is not ("ramp" or "bridge" or "collapsingGround") || EditorLevel.PositionOf(e) is not { } at) continue;
            float angle = EditorLevel.FacingOf(e) * MathF.PI / 180f;
            var along = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            if (type == "collapsingGround")
            {
                int cx = (int)MathF.Floor(at.X + 0.5f), cz = (int)MathF.Floor(at.Y + 0.5f);
                if (cx >= 0 && cz >= 0 && cx < w && cz < d && top[cx, cz] == null) top[cx, cz] = Neighbour(top, cx, cz);
                continue;
            }
            float length = e.Number("length") ?? (type == "ramp" ? 1f : 3f);
            Vector2 a = type == "ramp" ? at - along * 0.25f : at - along * (length * 0.5f + 0.5f);
            Vector2 b = type == "ramp" ? at + along * (length + 0.25f) : at + along * (length * 0.5f + 0.5f);
            float high = type == "ramp" ? level.GroundAt(at - along * 0.25f) + (e.Number("rise") ?? 0.5f) + (e.Number("y") ?? 0f)
                : MathF.Max(level.GroundAt(a), level.GroundAt(b));
            links.Add(((int)MathF.Floor(a.X + 0.5f), (int)MathF.Floor(a.Y + 0.5f), (int)MathF.Floor(b.X + 0.5f), (int)MathF.Floor(b.Y + 0.5f), high));
        }
        int sx = (int)MathF.Floor(start.X + 0.5f), sz = (int)MathF.Floor(start.Y + 0.5f);
        if (sx < 0 || sz < 0 || sx >= w || sz >= d || top[sx, sz] == null) return reach;
        var queue = new Queue<(int, int)>();
        reach[sx, sz] = true;
        queue.Enqueue((sx, sz));
        while (queue.Count > 0)
        {
            (int x, int z) = queue.Dequeue();
            float here = top[x, z]!.Value;
            foreach ((int dx, int dz) in (ReadOnlySpan<(int, int)>)[(1, 0), (-1, 0), (0, 1), (0, -1)])
            {
                Try(x + dx, z + dz, here + JumpUp);
                if (Inside(x + dx, z + dz) && top[x + dx, z + dz] == null) Try(x + 2 * dx, z + 2 * dz, here + GapUp);
            }
            foreach ((int ax, int az, int bx, int bz, float high) in links)
            {
                bool nearTop = Math.Abs(bx - x) + Math.Abs(bz - z) <= 1 && here >= high - JumpUp;
                if (ax == x && az == z)
                {
                    Try(bx, bz, high + JumpUp);
                    foreach ((int dx, int dz) in (ReadOnlySpan<(int, int)>)[(1, 0), (-1, 0), (0, 1), (0, -1)]) Try(bx + dx, bz + dz, high + JumpUp);
                }
                if (nearTop) Try(ax, az, float.MaxValue);
            }
            foreach (((int x, int z) a, (int x, int z) b) in gates)
                if (a == (x, z)) Try(b.x, b.z, float.MaxValue);
        }
        return reach;

        bool Inside(int x, int z) => x >= 0 && z >= 0 && x < w && z < d;

        static (int, int) Tile(Vector2 p) => ((int)MathF.Floor(p.X + 0.5f), (int)MathF.Floor(p.Y + 0.5f));

        void Try(int x, int z, float highest)
        {
            if (!Inside(x, z) || reach[x, z] || top[x, z] is not { } t || t > highest) return;
            reach[x, z] = true;
            queue.Enqueue((x, z));
        }
    }

    static float? Neighbour(float?[,] top, int x, int z)
    {
        float? best = null;
        foreach ((int dx, int dz) in (ReadOnlySpan<(int, int)>)[(1, 0), (-1, 0), (0, 1), (0, -1)])
        {
            int nx = x + dx, nz = z + dz;
            if (nx < 0 || nz < 0 || nx >= top.GetLength(0) || nz >= top.GetLength(1)) continue;
            if (top[nx, nz] is { } t && (best == null || t > best)) best = t;
        }
        return best;
    }
}
