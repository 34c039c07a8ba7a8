using System.Diagnostics;
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Navigation;
using Nest.Physics;

namespace Bench;

/// <summary>
/// Navigation measurements on a 40 m x 40 m level with 300 boxes at 0.1 m cells: bake time, median path query
/// and one fixed step of 12 agents chasing a moving target. Returns "name value unit" lines.
/// </summary>
public static class NavBench
{
    static void Level(Scene _)
    {
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Quaternion.Identity);
        var rng = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var size = new Vector3(0.4f + (float)rng.NextDouble() * 1.8f, 0.1f + (float)rng.NextDouble() * 1.4f, 0.4f + (float)rng.NextDouble() * 1.8f);
            var pos = new Vector3(-19 + (float)rng.NextDouble() * 38, size.Y * 0.5f, -19 + (float)rng.NextDouble() * 38);
            Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
            Box("Box " + i, pos, size, yaw);
        }
    }

    public static List<string> Run(int pathQueries = 2000, int agentSteps = 500)
    {
        var lines = new List<string>();
        using var host = new HeadlessHost(1.0 / 60.0);
        host.LoadScene("bench", Level);
        // The scene load baked once (warming up the code); time a few more bakes.
        var bakes = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            NavMesh.Bake();
            bakes.Add(NavMesh.system.lastBakeMs);
        }
        bakes.Sort();
        lines.Add($"nav.bake_ms {bakes[bakes.Count / 2]:0.0} ms");

        var rng = new Random(11);
        var points = new List<Vector3>();
        while (points.Count < 400)
        {
            var p = new Vector3(-19.5f + (float)rng.NextDouble() * 39, 0, -19.5f + (float)rng.NextDouble() * 39);
            if (NavMesh.SamplePosition(p, out NavMeshHit hit, 0.05f, NavMesh.AllAreas)) points.Add(hit.position);
        }
        var path = new NavMeshPath();
        var times = new double[pathQueries];
        for (int i = 0; i < 200; i++) NavMesh.CalculatePath(points[i % points.Count], points[(i * 7 + 3) % points.Count], NavMesh.AllAreas, path);
        long pathAllocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < pathQueries; i++)
        {
            Vector3 a = points[rng.Next(points.Count)], b = points[rng.Next(points.Count)];
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(a, b, NavMesh.AllAreas, path);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long pathAlloc = GC.GetAllocatedBytesForCurrentThread() - pathAllocBefore;
        Array.Sort(times);
        lines.Add($"nav.path_alloc_bytes {pathAlloc / pathQueries} bytes");
        lines.Add($"nav.path_us_p50 {times[pathQueries / 2]:0.0} us");
        lines.Add($"nav.path_us_p95 {times[pathQueries * 95 / 100]:0.0} us");
        lines.Add($"nav.rects {NavMesh.data!.rectCount} count");

        // Switching a 1 m carving obstacle on or off (the tiles it touches are rebuilt).
        NavMeshObstacle gate = Obstacle(points[0], Vector3.One);
        NavigationSystem navigation = NavMesh.system;
        var carve = new double[100];
        for (int i = 0; i < carve.Length; i++)
        {
            gate.transform.position = points[i % points.Count] + new Vector3(0, 0.5f, 0);
            gate.enabled = i % 2 == 0;
            long t0 = Stopwatch.GetTimestamp();
            navigation.Flush();
            carve[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(carve);
        lines.Add($"nav.carve_us_p50 {carve[carve.Length / 2]:0.0} us");
        gate.enabled = false;

        var agents = new NavMeshAgent[12];
        for (int i = 0; i < agents.Length; i++)
        {
            Vector3 p = points[i * 13 % points.Count];
            agents[i] = Agent(p, 3f, 0.6f);
        }
        NavigationSystem sys = NavMesh.system;
        float dt = Time.fixedDeltaTime;
        var target = points[5];
        void Step(int f)
        {
            // The target walks a wide loop at hen speed, as a hen would lead her chicks.
            float t = f * dt * 0.15f;
            var goal = new Vector3(MathF.Sin(t) * 14, 0, MathF.Cos(t * 0.7f) * 14);
            if (NavMesh.SamplePosition(goal, out NavMeshHit h, 1.5f, NavMesh.AllAreas)) target = h.position;
            for (int i = 0; i < agents.Length; i++)
            {
                agents[i].SetDestination(target);
                NavMesh.SamplePosition(agents[i].transform.position, out _, 0.1f, NavMesh.AllAreas);
            }
            sys.FixedStep(dt);
        }
        for (int f = 0; f < 200; f++) Step(f);
        var stepTimes = new double[agentSteps];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < agentSteps; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Step(200 + f);
            stepTimes[f] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(stepTimes);
        double mean = 0;
        foreach (double s in stepTimes) mean += s;
        mean /= agentSteps;
        lines.Add($"nav.agents_step_us {mean:0.0} us");
        lines.Add($"nav.agents_step_us_p50 {stepTimes[agentSteps / 2]:0.0} us");
        lines.Add($"nav.agents_step_alloc_bytes {alloc / agentSteps} bytes");
        return lines;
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
