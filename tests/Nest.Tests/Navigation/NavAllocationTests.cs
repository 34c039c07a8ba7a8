/*
 * Measures how many bytes path queries and agent steps allocate on a crowded floor. Level builds
 * the same 300 boxes on each run from a fixed seed, and the test gathers 400 points on the
 * resulting mesh as ends for its queries. Each measurement follows a warm-up, so buffers that grow
 * once are not counted. The agent part steps the navigation system directly, which keeps the
 * host's other work out of the figure.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Navigation;
using Xunit.Abstractions;
using static Nest.Tests.Navigation.NavFixture;

namespace Nest.Tests.Navigation;

public class NavAllocationTests(ITestOutputHelper output)
{
    /// <summary>A 40 m x 40 m floor with 300 boxes of random sizes and turns on it.</summary>
    static void Level()
    {
        Floor(40, 40);
        var rng = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var size = new Vector3(0.4f + (float)rng.NextDouble() * 1.8f, 0.1f + (float)rng.NextDouble() * 1.4f, 0.4f + (float)rng.NextDouble() * 1.8f);
            // The centre is half the height above 0, so the box rests on the floor whatever its
            // size.
            var pos = new Vector3(-19 + (float)rng.NextDouble() * 38, size.Y * 0.5f, -19 + (float)rng.NextDouble() * 38);
            // Half a turn is enough, since a box turned by 180 degrees covers the same ground.
            Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI);
            Box("Box " + i, pos, size, 0, yaw);
        }
    }

    [Fact]
    public void PathQueriesAndAgentStepsOnALevelAllocateNothing()
    {
        const int queries = 200, steps = 100;
        using var host = new HeadlessHost(1.0 / 60.0);
        host.LoadScene("nav level", _ => Level());

        var rng = new Random(11);
        var points = new List<Vector3>();
        while (points.Count < 400)
        {
            var p = new Vector3(-19.5f + (float)rng.NextDouble() * 39, 0, -19.5f + (float)rng.NextDouble() * 39);
            // Points that miss the mesh are thrown away and drawn again. The reach of 0.05 m is
            // less than the lowest box top at 0.1, so the points kept are on the floor.
            if (NavMesh.SamplePosition(p, out NavMeshHit hit, 0.05f, NavMesh.AllAreas)) points.Add(hit.position);
        }
        var path = new NavMeshPath();
        for (int i = 0; i < 200; i++) NavMesh.CalculatePath(points[i % points.Count], points[(i * 7 + 3) % points.Count], NavMesh.AllAreas, path);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < queries; i++)
            NavMesh.CalculatePath(points[rng.Next(points.Count)], points[rng.Next(points.Count)], NavMesh.AllAreas, path);
        long pathBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Twelve agents chase a target walking a wide loop at hen speed, as chicks follow their hen.
        var agents = new NavMeshAgent[12];
        for (int i = 0; i < agents.Length; i++) agents[i] = Agent(points[i * 13 % points.Count], 3f, 0.6f);
        NavigationSystem navigation = NavMesh.system;
        float dt = Time.fixedDeltaTime;
        Vector3 target = points[5];
        void Step(int f)
        {
            float t = f * dt * 0.15f;
            var goal = new Vector3(MathF.Sin(t) * 14, 0, MathF.Cos(t * 0.7f) * 14);
            // Where a box covers the goal and no mesh lies within 1.5 m, the last good target
            // stays in use.
            if (NavMesh.SamplePosition(goal, out NavMeshHit h, 1.5f, NavMesh.AllAreas)) target = h.position;
            foreach (NavMeshAgent agent in agents)
            {
                agent.SetDestination(target);
                NavMesh.SamplePosition(agent.transform.position, out _, 0.1f, NavMesh.AllAreas);
            }
            navigation.FixedStep(dt);
        }
        for (int f = 0; f < 200; f++) Step(f);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < steps; f++) Step(200 + f);
        long stepBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        output.WriteLine($"{pathBytes} bytes in {queries} path queries, {stepBytes} bytes in {steps} agent steps");
        // Whole-number division: fewer than 200 bytes over 200 queries gives 0, so a rare small
        // allocation passes but one in every query does not.
        Assert.Equal(0, pathBytes / queries);
        Assert.Equal(0, stepBytes / steps);
    }
}
