/*
 * Drives NavMeshAgents over small box levels and checks where they go, when they search for a path
 * and what they allocate. A test opens a HeadlessHost, loads a scene whose mesh is then ready, and
 * makes agents and obstacles through NavFixture. Time passes only when the test calls Step,
 * Advance or RunUntil, so positions and search counts can be checked between steps. The mesh is
 * reached through the static NavMesh class, so the scene has to be loaded before agents are made
 * or points sampled. Search counts matter as much as positions here: they show that paths are
 * reused.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Navigation;
using static Nest.Tests.Navigation.NavFixture;

namespace Nest.Tests.Navigation;

/// <summary>Agents walking the test level: arrival, stopping, warps, carving and path reuse.</summary>
public class NavAgentTests
{
    /// <summary>
    /// The two points face each other across the wall at z = 0. The wall reaches the floor's east
    /// edge, so the only way between them is round its west end at x = -4, about 13.3 m.
    /// </summary>
    static readonly Vector3 South = new(2, 0, -2), North = new(2, 0, 2);

    [Theory]
    [InlineData(0f)]
    [InlineData(0.8f)]
    public void Agent_walks_round_the_wall_and_comes_to_rest_within_its_stopping_distance(float stoppingDistance)
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", NavMeshTests.Level);
        NavMeshAgent agent = Agent(South, 3f, stoppingDistance);
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(North));
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        float total = agent.remainingDistance;
        Assert.True(total > 12f, $"the way round is long: {total}");

        host.Advance(1);
        // At speed 3 and acceleration 20 the start costs about 0.2 m, so one second covers close
        // to 2.8 m; the range allows 2 to 3.2.
        Assert.InRange(agent.remainingDistance, total - 3.2f, total - 2f);
        Assert.True(agent.velocity.Length() > 2.9f);
        // Turned towards its motion.
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.Normalize(agent.velocity)) > 0.95f);

        Assert.True(host.RunUntil(() => agent.velocity == Vector3.Zero, 10));
        Assert.True(agent.remainingDistance <= stoppingDistance + 1e-3f);
        float off = Flat(agent.transform.position, North);
        // The lower bound catches an agent that walks on past its stopping distance. With a
        // distance of 0 it is below zero and only the upper bound counts.
        Assert.InRange(off, stoppingDistance - 0.05f, stoppingDistance + 0.01f);
        Assert.Equal(0f, agent.transform.position.Y, 1e-4f);
        Assert.True(agent.hasPath);
        Assert.Equal(North, agent.destination);

        // Resting there: it stays put.
        Vector3 rest = agent.transform.position;
        host.Advance(0.5);
        // Exact equality is meant: even a tiny drift while resting fails.
        Assert.Equal(rest, agent.transform.position);
    }

    [Fact]
    public void Agent_climbs_the_ramp_and_keeps_to_the_ground()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", NavMeshTests.Level);
        NavMeshAgent agent = Agent(new Vector3(0, 0, 4));
        agent.SetDestination(new Vector3(4, 0.8f, 4));
        float highest = 0;
        bool onRamp = false;
        Assert.True(host.RunUntil(() =>
        {
            Vector3 p = agent.transform.position;
            if (p.X > 1.2f && p.X < 2.8f)
            {
                onRamp = true;
                // The ramp's surface passes through x = 1.9 at height 0.4 with slope 0.8 / 2.2, so
                // it meets the floor at x = 0.8. At x = 1.9 this gives 1.1 * 0.3636 = 0.4. The
                // band from 1.2 to 2.8 leaves out both ends, where the agent passes onto level
                // ground.
                Assert.Equal((p.X - 0.8f) * MathF.Tan(NavMeshTests.RampAngle), p.Y, 0.04f);
            }
            highest = MathF.Max(highest, p.Y);
            // Zero velocity alone would also hold before the agent has set off, so the remaining
            // distance is checked too.
            return agent.velocity == Vector3.Zero && agent.remainingDistance < 0.01f;
        }, 6));
        // Shows that the height check inside the condition ran at least once.
        Assert.True(onRamp);
        Assert.Equal(0.8f, agent.transform.position.Y, 0.01f);
    }

    [Fact]
    public void Stopped_agent_keeps_its_destination_and_walks_on_when_released()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", NavMeshTests.Level);
        NavMeshAgent agent = Agent(new Vector3(-3, 0, -3));
        agent.SetDestination(new Vector3(3, 0, -3));
        host.Advance(0.5);
        agent.isStopped = true;
        // Stopping is not instant: from 3.5 m/s at 20 m/s² braking takes about 0.18 s, so the held
        // position is read only after the agent is at rest.
        Assert.True(host.RunUntil(() => agent.velocity == Vector3.Zero, 1));
        Vector3 held = agent.transform.position;
        for (int i = 0; i < 30; i++)
        {
            // A stopped agent still takes new destinations. The last one, at i = 29, has z = -3 +
            // 0.29 = -2.71, which is the goal it must walk to once released.
            agent.SetDestination(new Vector3(3, 0, -3 + i * 0.01f));
            host.Step();
        }
        Assert.Equal(held, agent.transform.position);
        Assert.True(agent.hasPath);
        Assert.Equal(new Vector3(3, 0, -2.71f), agent.destination);

        agent.isStopped = false;
        Assert.True(host.RunUntil(() => agent.velocity == Vector3.Zero && agent.remainingDistance < 0.01f, 5));
        Assert.True(Flat(agent.transform.position, new Vector3(3, 0, -2.71f)) < 0.02f);
    }

    [Fact]
    public void Warp_moves_onto_the_mesh_without_a_path()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", NavMeshTests.Level);
        NavMeshAgent agent = Agent(South);
        agent.SetDestination(North);
        host.Advance(0.3);
        // The point is 0.4 m above the platform, whose top is at 0.8, so the warp has to drop the
        // agent onto it.
        Assert.True(agent.Warp(new Vector3(4, 1.2f, 4)));
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(Vector3.Distance(new Vector3(4, 0.8f, 4), agent.transform.position) < 1e-4f);
        Assert.True(agent.isOnNavMesh);
        Vector3 landed = agent.transform.position;
        // Time passes to show that the old destination no longer pulls the agent away.
        host.Advance(0.3);
        Assert.Equal(landed, agent.transform.position);

        // Far from any ground: the object goes there, off the mesh, and will not plan.
        Assert.False(agent.Warp(new Vector3(20, 0, 20)));
        // A failed warp still moves the object, here to exactly the given point.
        Assert.Equal(new Vector3(20, 0, 20), agent.transform.position);
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(North));
        // A new destination on the island from the floor is reachable only in part; enabling places it again.
        agent.enabled = false;
        // The position is written while the agent is off, so that enabling it looks for the mesh
        // at South and not at the far point.
        agent.transform.position = South;
        agent.enabled = true;
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 9)));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
    }

    [Fact]
    public void Destination_in_the_same_cell_or_along_the_corridor_keeps_the_path()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", NavMeshTests.Level);
        NavMeshAgent agent = Agent(new Vector3(-3, 0, -3), 1f);
        agent.SetDestination(new Vector3(3, 0, -3));
        Assert.Equal(1, agent.searchCount);
        for (int i = 0; i < 50; i++)
        {
            // Wobbling within one 10 cm cell.
            agent.SetDestination(new Vector3(3.01f + (i % 5) * 0.015f, 0, -2.99f));
            host.Step();
        }
        Assert.Equal(1, agent.searchCount);
        // A target walking slowly over open floor moves the end of the path without searching.
        for (int i = 0; i < 50; i++)
        {
            // The target drifts from (3, -3) to (1.04, -2.02), about 4.5 cm a step.
            agent.SetDestination(new Vector3(3 - i * 0.04f, 0, -3 + i * 0.02f));
            host.Step();
        }
        // One search came from the first destination, so at most two more are allowed over fifty
        // moves.
        Assert.True(agent.searchCount <= 3, $"{agent.searchCount} searches");
        // Jumping to the far side of the wall needs a new search.
        int before = agent.searchCount;
        agent.SetDestination(North);
        Assert.Equal(before + 1, agent.searchCount);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
    }

    [Fact]
    public void Cut_off_agent_waits_at_the_nearest_place_and_plans_again_only_now_and_then()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", NavMeshTests.Level);
        NavMeshAgent agent = Agent(North, 3f, 0.3f);
        agent.SetDestination(new Vector3(0, 0, 9));
        int searches = agent.searchCount;
        for (int i = 0; i < 100; i++)
        {
            // The target paces about on the island for two seconds.
            agent.SetDestination(new Vector3(-0.8f + (i % 40) * 0.04f, 0, 9 + MathF.Sin(i * 0.3f) * 0.5f));
            host.Step();
            Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        }
        // A hundred new destinations may cause only 4 to 12 searches. The lower bound matters too:
        // the agent must not give up planning.
        Assert.InRange(agent.searchCount - searches, 4, 12);
        // The floor ends at z = 6 and the mesh one agent radius of 0.2 before it, at 5.8. The
        // stopping distance of 0.3 lets the agent rest somewhat short of that.
        Assert.InRange(agent.transform.position.Z, 5.3f, 5.81f);
    }

    [Fact]
    public void Carving_obstacle_makes_crossing_agents_replan_and_frees_the_way_when_it_goes()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", NavMeshTests.Level);
        // Only the west gap joins south and north; block it.
        NavMeshAgent walker = Agent(South, 2f);
        walker.SetDestination(North);
        NavMeshAgent bystander = Agent(new Vector3(3, 0, -4), 0.5f);
        bystander.SetDestination(new Vector3(5, 0, -4));
        host.Step();
        // The counts are taken after a step, so that the searches for the first paths are already
        // in them.
        int walkerSearches = walker.searchCount, bystanderSearches = bystander.searchCount;

        // The gate covers x from -6.1 to -3.9 and so overlaps both the floor's edge at -6 and the
        // wall's end at -4; no slit is left.
        NavMeshObstacle gate = Obstacle(new Vector3(-5, 0.5f, 0), new Vector3(2.2f, 1, 1));
        host.Step();
        Assert.Equal(walkerSearches + 1, walker.searchCount);
        Assert.Equal(NavMeshPathStatus.PathPartial, walker.pathStatus);
        // The gate lies far from the bystander's path, so a change of the mesh must not make this
        // agent search.
        Assert.Equal(bystanderSearches, bystander.searchCount);
        Assert.False(NavMesh.SamplePosition(new Vector3(-5, 0, 0.5f), out _, 0.1f, NavMesh.AllAreas));

        // A target on the cut is reachable only up to its edge.
        NavMeshAgent other = Agent(new Vector3(-5, 0, -3));
        other.SetDestination(new Vector3(-5, 0, -0.2f));
        Assert.Equal(NavMeshPathStatus.PathPartial, other.pathStatus);
        Assert.True(host.RunUntil(() => other.velocity == Vector3.Zero && other.remainingDistance < 0.01f, 5));
        // The gate's south face is at z = -0.5 and the cut is widened by the agent radius of 0.2,
        // so the mesh ends near -0.7.
        Assert.True(other.transform.position.Z is > -0.85f and < -0.7f, $"stopped at {other.transform.position}");

        // Switched off: everyone who was cut off plans again and arrives.
        gate.gameObject.SetActive(false);
        host.Step();
        // No destination is given again here: the agents must notice by themselves, within one
        // step, that the mesh has changed.
        Assert.Equal(NavMeshPathStatus.PathComplete, walker.pathStatus);
        Assert.Equal(NavMeshPathStatus.PathComplete, other.pathStatus);
        Assert.True(host.RunUntil(() => other.remainingDistance < 0.01f && walker.remainingDistance < 0.01f, 12));
        Assert.True(Flat(walker.transform.position, North) < 0.02f);

        // Moving a carving obstacle onto a path also makes the agent plan round it.
        gate.gameObject.SetActive(true);
        // The gate is parked south of the wall first, so that the path along z = 4 starts out
        // clear.
        gate.transform.position = new Vector3(0, 0.5f, -3);
        walker.SetDestination(new Vector3(2, 0, 4));
        walker.Warp(new Vector3(-2, 0, 4));
        // Warp drops the path, so the destination has to be given after it.
        walker.SetDestination(new Vector3(2, 0, 4));
        host.Step();
        int searches = walker.searchCount;
        gate.transform.position = new Vector3(0, 0.5f, 4);
        host.Step();
        Assert.Equal(searches + 1, walker.searchCount);
        // The gate's half depth of 0.5 and the radius of 0.2 push the way round it about 0.7 m off
        // the line z = 4, so some corner must lie more than 0.6 m away.
        Assert.Contains(walker.pathCorners, p => MathF.Abs(p.Z - 4) > 0.6f);
    }

    [Fact]
    public void Two_agents_walking_at_each_other_do_not_overlap()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", NavMeshTests.Level);
        NavMeshAgent a = Agent(new Vector3(-3, 0, -3), 2f);
        // The lanes are 5 cm apart, far less than the two radii together, so without avoidance the
        // agents would run into each other.
        NavMeshAgent b = Agent(new Vector3(3, 0, -3.05f), 2f);
        a.SetDestination(new Vector3(3, 0, -3));
        b.SetDestination(new Vector3(-3, 0, -3));
        float closest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            // The smallest distance over the whole walk is kept, since an overlap may last only a
            // few steps.
            closest = MathF.Min(closest, Flat(a.transform.position, b.transform.position));
        }
        Assert.True(closest >= a.radius + b.radius - 0.02f, $"came within {closest}");
        Assert.True(Flat(a.transform.position, new Vector3(3, 0, -3)) < 0.05f);
        Assert.True(Flat(b.transform.position, new Vector3(-3, 0, -3)) < 0.05f);

        // Both sent to one point: they settle side by side, apart.
        a.SetDestination(new Vector3(0, 0, -4));
        b.SetDestination(new Vector3(0, 0, -4));
        host.Advance(4);
        Assert.True(Flat(a.transform.position, b.transform.position) >= a.radius + b.radius - 0.02f);
    }

    [Fact]
    public void A_flock_sent_to_one_point_comes_to_rest_round_it_and_follows_when_it_moves()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", NavMeshTests.Level);
        var flock = new NavMeshAgent[6];
        for (int i = 0; i < flock.Length; i++) flock[i] = Agent(new Vector3(-3 + i * 0.5f, 0, -4), 3f, 0.6f);
        var target = new Vector3(2, 0, -2);
        // At rest means standing still and having arrived; an agent that is merely held up by its
        // neighbours does not count unless its remaining distance is within reach as well.
        bool AllAtRest() => flock.All(a => a.velocity == Vector3.Zero && a.remainingDistance <= a.stoppingDistance);
        Assert.True(host.RunUntil(() =>
        {
            // The destination is given again before each check, as a script following a target
            // would do, so repeating it must not keep the flock moving.
            foreach (NavMeshAgent a in flock) a.SetDestination(target);
            return AllAtRest();
        }, 8));
        foreach (NavMeshAgent a in flock)
            foreach (NavMeshAgent b in flock)
                if (a != b) Assert.True(Flat(a.transform.position, b.transform.position) > a.radius + b.radius - 0.03f);

        target = new Vector3(-2, 0, -4);
        // During this half second the agents still hold the old destination; the condition below
        // is what hands them the new one.
        host.Advance(0.5);
        Assert.True(host.RunUntil(() =>
        {
            foreach (NavMeshAgent a in flock) a.SetDestination(target);
            return AllAtRest();
        }, 8));
        // The bound is wider than the stopping distance of 0.6, for six bodies that may not
        // overlap need room round the point.
        Assert.All(flock, a => Assert.True(Flat(a.transform.position, target) < 1.6f));
    }

    [Fact]
    public void Agents_following_moving_targets_allocate_nothing_per_step()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", NavMeshTests.Level);
        var agents = new NavMeshAgent[12];
        // Three rows of four: x from -3 to 1.5, z from -4 to -2.4.
        for (int i = 0; i < agents.Length; i++) agents[i] = Agent(new Vector3(-3 + (i % 4) * 1.5f, 0, -4 + (i / 4) * 0.8f), 2f, 0.5f);
        void Frame(int f)
        {
            // The target runs along an ellipse round (0, 0, -3), 4 m to either side in x and 1 m
            // in z, so it stays south of the wall.
            var target = new Vector3(MathF.Sin(f * 0.02f) * 4, 0, -3 + MathF.Cos(f * 0.02f));
            for (int i = 0; i < agents.Length; i++)
            {
                agents[i].SetDestination(target);
                NavMesh.SamplePosition(agents[i].transform.position, out _, 0.1f, NavMesh.AllAreas);
            }
            host.Step();
        }
        // The first 200 frames let buffers grow and methods be compiled. The measured frames carry
        // on from f = 200, so the target does not jump between the two loops.
        for (int f = 0; f < 200; f++) Frame(f);
        // This counter covers the calling thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 200; f < 400; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void F4_shows_the_mesh_paths_and_obstacles()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", NavMeshTests.Level);
        NavMeshAgent agent = Agent(South);
        agent.SetDestination(North);
        Obstacle(new Vector3(4, 0.5f, -2), Vector3.One);
        host.input.Hold(KeyCode.F4);
        host.Step();
        Assert.True(NavMeshDebug.visible);
        var lines = new List<NavMeshDebug.Line>();
        NavMeshDebug.CollectLines(lines);
        Assert.True(lines.Count(l => l.color == NavMeshDebug.meshColor) >= 4 * 10);
        Assert.Contains(lines, l => l.color == NavMeshDebug.otherAreaColor);
        // A path with n corners is drawn as n - 1 lines, and this agent's path is the only one in
        // the scene.
        Assert.Equal(agent.pathCorners.Length - 1, lines.Count(l => l.color == NavMeshDebug.pathColor));
        Assert.Equal(4, lines.Count(l => l.color == NavMeshDebug.obstacleColor));
        // The key has to be let go for a step, so that holding it again counts as a second press
        // and switches the view off.
        host.input.Release(KeyCode.F4);
        host.Step();
        host.input.Hold(KeyCode.F4);
        host.Step();
        Assert.False(NavMeshDebug.visible);
    }

    [Fact]
    public void Agents_of_a_new_scene_stand_on_its_own_mesh()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", NavMeshTests.Level);
        NavMeshAgent? agent = null;
        // Where the old level had its wall, the new one is open floor.
        host.LoadScene("open", _ =>
        {
            Floor(12, 12);
            agent = Agent(new Vector3(1, 0, 0));
        });
        Assert.True(agent!.isOnNavMesh);
        // In the old level this point was inside the wall, so standing exactly here shows that the
        // new mesh is in use.
        Assert.Equal(new Vector3(1, 0, 0), agent.transform.position);
        Assert.True(agent.SetDestination(new Vector3(1, 0, 3)));
        // Two corners are just start and end: a straight line with nothing to go round.
        Assert.Equal(2, agent.pathCorners.Length);
    }

    [Fact]
    public void Agents_walk_over_a_bridge_and_under_it_on_their_own_level()
    {
        using var host = new HeadlessHost();
        host.LoadScene("bridge", _ =>
        {
            Floor(12, 12);
            Box("West bank", new Vector3(-4, 0.4f, 0), new Vector3(2, 0.8f, 4));
            Box("East bank", new Vector3(4, 0.4f, 0), new Vector3(2, 0.8f, 4));
            // The deck's top is at 0.75 + 0.05 = 0.8, level with the banks, and its ends at x =
            // 3.1 and -3.1 overlap them by 0.1. Its underside at 0.7 leaves room to stand below.
            Box("Deck", new Vector3(0, 0.75f, 0), new Vector3(6.2f, 0.1f, 1.2f));
        });
        // Floor and deck share the same x and z here, so only the height of the query and its
        // short reach decide which one is found.
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0.1f, 0), out NavMeshHit below, 0.2f, NavMesh.AllAreas));
        Assert.Equal(0f, below.position.Y, 1e-4f);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0.7f, 0), out NavMeshHit above, 0.2f, NavMesh.AllAreas));
        Assert.Equal(0.8f, above.position.Y, 1e-4f);

        NavMeshAgent over = Agent(new Vector3(-4, 0.8f, 0));
        NavMeshAgent under = Agent(new Vector3(0, 0, -3));
        over.SetDestination(new Vector3(4, 0.8f, 0));
        under.SetDestination(new Vector3(0, 0, 3));
        Assert.Equal(NavMeshPathStatus.PathComplete, over.pathStatus);
        Assert.Equal(2, over.pathCorners.Length);
        Assert.Equal(2, under.pathCorners.Length);
        Assert.True(host.RunUntil(() =>
        {
            // Checked each time the condition runs: where the two routes cross at the origin,
            // neither agent may slip to the other's level.
            Assert.Equal(0.8f, over.transform.position.Y, 1e-3f);
            Assert.Equal(0f, under.transform.position.Y, 1e-3f);
            return over.remainingDistance < 0.01f && under.remainingDistance < 0.01f;
        }, 5));
    }
}
