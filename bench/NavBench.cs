/*
 * Run builds one field per size on a fresh host, draws point pairs from its mesh, times path
 * queries and a grid search over the same pairs, then repeats the queries untimed to count work
 * and path length. NavMesh is static, so the helpers reach the mesh of whichever scene was loaded
 * last and must run while that scene's host is alive. On the 40 m field Bake comes before the mesh
 * is fetched, and Carving and Agents come last because they add objects to the scene. Medians kept
 * per size feed the growth figure printed at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Navigation;
using Nest.Physics;

namespace Bench;

/// <summary>
/// Navigation on square fields of 20, 40, 80 and 160 m, each with one box on every 5.3 m² or so (300 on the
/// 40 m field) at 0.1 m cells: path queries between random points on each (the growth table), against a plain
/// grid A* on the same field and points; on the 40 m field also the bake, carving and 12 agents chasing a
/// moving target.
/// </summary>
public static class NavBench
{
    /// <summary>
    /// Each side must be double the one before, since the growth figure takes one root per
    /// doubling; 40 has to stay in the list for the unsuffixed metrics to be printed.
    /// </summary>
    static readonly int[] sizes = [20, 40, 80, 160];

    // Pairs of points each field's searches cycle through; the anchor searches the same ones.
    const int Cycle = 200;

    /// <summary>
    /// The fixed seed gives the same field on every run, so adding or reordering random draws
    /// changes the level and makes figures incomparable with earlier ones.
    /// </summary>
    static Action<Scene> Level(float side) => _ =>
    {
        // The slab is 1 m thick and centred at -0.5, which puts the ground at y = 0, the height
        // Pairs searches at.
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(side, 1, side), Quaternion.Identity);
        var rng = new Random(7);
        // The count grows with the area to keep the density even: 75, 300, 1200 and 4800 boxes for
        // the four sides.
        int boxes = (int)(300 * side * side / 1600f);
        float half = side / 2 - 1;
        for (int i = 0; i < boxes; i++)
        {
            var size = new Vector3(0.4f + (float)rng.NextDouble() * 1.8f, 0.1f + (float)rng.NextDouble() * 1.4f, 0.4f + (float)rng.NextDouble() * 1.8f);
            // Half the box's height as y rests its base on the ground.
            var pos = new Vector3(-half + (float)rng.NextDouble() * half * 2, size.Y * 0.5f, -half + (float)rng.NextDouble() * half * 2);
            Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
            Box("Box " + i, pos, size, yaw);
        }
    };

    public static void Run()
    {
        var p50 = new double[sizes.Length];
        var looks = new double[sizes.Length];
        for (int k = 0; k < sizes.Length; k++)
        {
            int side = sizes[k];
            using var host = new HeadlessHost(1.0 / 60.0);
            host.LoadScene("bench", Level(side));
            if (side == 40) Bake();
            // Fetched after Bake, as each bake makes a new mesh; the grid and the counters below
            // must belong to the mesh the queries use.
            NavMeshData d = NavMesh.data!;
            (Vector3 a, Vector3 b)[] pairs = Pairs(side, Cycle);

            var path = new NavMeshPath();
            int next = 0;
            // The warm-up runs whole cycles of 200, so sampling starts at the first pair and its
            // 1000 samples visit each pair five times. Picking the pair stays outside the clock.
            Spread paths = Measure.Steady(() =>
            {
                (Vector3 a, Vector3 b) = pairs[next++ % pairs.Length];
                long t0 = Stopwatch.GetTimestamp();
                NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
                return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }, Cycle * 5, $"nav.path_us_p50 on {side} m", Cycle);

            var grid = new GridAStar(d);
            next = 0;
            Spread plain = Measure.Steady(() =>
            {
                (Vector3 a, Vector3 b) = pairs[next++ % pairs.Length];
                // Search takes indices where CalculatePath takes points, so finding both ends is
                // part of the time. If either is not found the search is skipped, but the sample
                // still counts.
                long t0 = Stopwatch.GetTimestamp();
                int sa = d.FindNearest(a, NavMeshData.placementRange, NavMesh.AllAreas, out _);
                int sb = d.FindNearest(b, NavMeshData.placementRange, NavMesh.AllAreas, out _);
                if (sa >= 0 && sb >= 0) grid.Search(sa, sb);
                return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }, Cycle, $"grid A* on {side} m", Cycle);

            p50[k] = paths.p50;
            // The work itself, which a busy machine does not change: regions looked at per path.
            var looked = new double[pairs.Length];
            var corridors = new double[pairs.Length];
            double length = 0;
            for (int i = 0; i < pairs.Length; i++)
            {
                // The counter runs on across queries, so one query's share is the difference
                // around it, while corridorCount is read as it stands after the call.
                long before = d.finder.expanded;
                NavMesh.CalculatePath(pairs[i].a, pairs[i].b, NavMesh.AllAreas, path);
                looked[i] = d.finder.expanded - before;
                corridors[i] = d.finder.corridorCount;
                // Only the first cornerCount entries of the buffer are read. A path with fewer
                // than two corners adds no length, yet its pair still counts in the mean.
                for (int c = 1; c < path.cornerCount; c++) length += Vector3.Distance(path.buffer[c - 1], path.buffer[c]);
            }
            Spread regions = Spread.Of(looked, looked.Length);
            Spread corridor = Spread.Of(corridors, corridors.Length);
            // How long the paths are, so a faster search is seen not to take longer ways.
            double meanLength = length / pairs.Length;
            looks[k] = regions.p50;
            var anchor = new Anchor(side == 40 ? "grid_astar.path_us_p50" : $"grid_astar.path_us_p50_{side}m", plain.p50, "us");
            Report.Line(anchor, plain);
            if (side == 40)
            {
                Report.Line("nav.path_us_p50", paths, "us", anchor);
                Report.Line("nav.path_us_p95", paths.p95, "us");
                Report.Line("nav.path_alloc_bytes", PathAllocation(pairs, path), "bytes", format: "F0");
                Report.Line("nav.rects", d.rectCount, "count", format: "F0");
                Report.Line("nav.path_regions_p50", regions, "count", format: "F0");
                Report.Line("nav.path_corridor_p50", corridor, "count", format: "F0");
                Report.Line("nav.path_length_mean", meanLength, "m", format: "F3");
                // Everything read from d is already reported here, before the obstacle starts
                // changing the mesh.
                Carving(pairs);
                Agents(pairs);
            }
            else
            {
                Report.Line($"nav.path_us_p50_{side}m", paths, "us", anchor);
                Report.Line($"nav.rects_{side}m", d.rectCount, "count", format: "F0");
                Report.Line($"nav.path_regions_p50_{side}m", regions, "count", format: "F0");
                Report.Line($"nav.path_corridor_p50_{side}m", corridor, "count", format: "F0");
                Report.Line($"nav.path_length_mean_{side}m", meanLength, "m", format: "F3");
            }
        }
        // Random pairs on a field twice as wide are twice as far apart, so twice the time is the floor.
        double growth = Math.Pow(p50[^1] / p50[0], 1.0 / (sizes.Length - 1));
        Report.Line("nav.path_growth_per_doubling", growth, "x", format: "F2");
        var table = new System.Text.StringBuilder("# growth table (field side: path p50, regions looked at p50):");
        for (int k = 0; k < sizes.Length; k++)
            table.Append(FormattableString.Invariant($"  {sizes[k]} m: {p50[k]:F1} us, {looks[k]:F0}"));
        Report.output.WriteLine(table.ToString());
    }

    static void Bake()
    {
        // Each bake allocates the new mesh; a few dozen are enough to settle.
        Spread bakes = Measure.Steady(() =>
        {
            // The figure is the system's own bake time, not a stopwatch's. With 20 samples the
            // warm-up batch is clamped up to 20, so at least 60 bakes come before the first
            // sample.
            NavMesh.Bake();
            return NavMesh.system.lastBakeMs;
        }, 20, "nav.bake_ms");
        Report.Line("nav.bake_ms", bakes, "ms");
    }

    /// <summary>Pairs of points on the ground, spread over the whole field.</summary>
    static (Vector3, Vector3)[] Pairs(float side, int count)
    {
        var rng = new Random(11);
        var points = new List<Vector3>();
        float half = side / 2 - 0.5f;
        // Rejected candidates are drawn again until 400 are found, so the loop needs a loaded mesh
        // near y = 0 to end.
        while (points.Count < 400)
        {
            var p = new Vector3(-half + (float)rng.NextDouble() * half * 2, 0, -half + (float)rng.NextDouble() * half * 2);
            if (NavMesh.SamplePosition(p, out NavMeshHit hit, 0.05f, NavMesh.AllAreas)) points.Add(hit.position);
        }
        var pairs = new (Vector3, Vector3)[count];
        // Both ends are drawn independently from the same points, so points recur and a pair may
        // even start and end at the same one.
        for (int i = 0; i < count; i++) pairs[i] = (points[rng.Next(points.Count)], points[rng.Next(points.Count)]);
        return pairs;
    }

    static double PathAllocation((Vector3 a, Vector3 b)[] pairs, NavMeshPath path)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The caller's path object is reused and has already been through these pairs, so making
        // it is not counted.
        for (int i = 0; i < pairs.Length; i++) NavMesh.CalculatePath(pairs[i].a, pairs[i].b, NavMesh.AllAreas, path);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)pairs.Length;
    }

    /// <summary>Switching a 1 m carving obstacle on or off at points all over the field.</summary>
    static void Carving((Vector3 a, Vector3 b)[] pairs)
    {
        NavMeshObstacle gate = Obstacle(pairs[0].a, Vector3.One);
        NavigationSystem navigation = NavMesh.system;
        int i = 0;
        Spread carve = Measure.Steady(() =>
        {
            // Two calls share a point, first on, then off: i = 0 and 1 use pair 0, i = 2 and 3 use
            // pair 1. The changes are made before the clock starts, leaving Flush alone in the
            // figure.
            gate.transform.position = pairs[i / 2 % pairs.Length].a + new Vector3(0, 0.5f, 0);
            gate.enabled = i % 2 == 0;
            i++;
            long t0 = Stopwatch.GetTimestamp();
            navigation.Flush();
            return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }, 400, "nav.carve_us_p50", 100);
        Report.Line("nav.carve_us_p50", carve, "us");
        // Leaves the mesh uncarved for Agents, which runs next on the same scene.
        gate.enabled = false;
        navigation.Flush();
    }

    static void Agents((Vector3 a, Vector3 b)[] pairs)
    {
        var agents = new NavMeshAgent[12];
        // The stride of 13 reaches index 143, so at least 144 pairs are needed.
        for (int i = 0; i < agents.Length; i++) agents[i] = Agent(pairs[i * 13].a, 3f, 0.6f);
        NavigationSystem sys = NavMesh.system;
        float dt = Time.fixedDeltaTime;
        Vector3 target = pairs[5].b;
        int f = 0;
        void Step()
        {
            // The target walks a wide loop at hen speed, as a hen would lead her chicks.
            float t = f++ * dt * 0.15f;
            // The loop stays within 14 m of the centre, inside the 40 m field, and the goal moves
            // at under 2.6 m/s, slower than the agents' 3 m/s. Where no mesh lies within 1.5 m of
            // it, the previous target stands.
            var goal = new Vector3(MathF.Sin(t) * 14, 0, MathF.Cos(t * 0.7f) * 14);
            if (NavMesh.SamplePosition(goal, out NavMeshHit h, 1.5f, NavMesh.AllAreas)) target = h.position;
            for (int i = 0; i < agents.Length; i++)
            {
                agents[i].SetDestination(target);
                // The result is dropped; the lookup is there for its cost, which counts towards
                // the step.
                NavMesh.SamplePosition(agents[i].transform.position, out _, 0.1f, NavMesh.AllAreas);
            }
            // Called directly rather than through the host, so the rest of the engine's frame
            // stays out of the figure.
            sys.FixedStep(dt);
        }
        Spread steps = Measure.Steady(Step, 1000, "nav.agents_step_us");
        const int counted = 500;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        // These steps carry on from the timed ones with f still counting, so allocation is
        // measured on warm code with the chase under way.
        for (int i = 0; i < counted; i++) Step();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Report.Line("nav.agents_step_us", steps.mean, "us");
        Report.Line("nav.agents_step_us_p50", steps, "us");
        Report.Line("nav.agents_step_alloc_bytes", alloc / (double)counted, "bytes", format: "F0");
    }

    // The level's pieces: boxes marked as navigation ground, agents and carving obstacles.

    static void Box(string name, Vector3 position, Vector3 size, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.rotation = rotation;
        go.AddComponent<BoxCollider>().size = size;
        go.AddComponent<NavMeshSurface>();
    }

    /// <summary>
    /// Callers pass points that Pairs took from the mesh, so an agent starts on walkable ground.
    /// </summary>
    static NavMeshAgent Agent(Vector3 position, float speed, float stoppingDistance)
    {
        var go = new GameObject("Agent");
        go.transform.position = position;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.acceleration = 20f;
        agent.angularSpeed = 720f;
        agent.stoppingDistance = stoppingDistance;
        return agent;
    }

    static NavMeshObstacle Obstacle(Vector3 position, Vector3 size)
    {
        var go = new GameObject("Obstacle");
        go.transform.position = position;
        var o = go.AddComponent<NavMeshObstacle>();
        o.size = size;
        o.carving = true;
        return o;
    }
}
