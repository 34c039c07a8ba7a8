/*
 * Checks the baked mesh itself: where it has ground, which paths it gives, and whether its regions
 * stay consistent through carving and threaded baking. Level is the shared scene, used by the
 * agent tests too, so moving a box there shifts numbers in both classes. Simple tests go through
 * NavMesh queries, while the later ones read NavMeshData directly. AssertCovered checks the links
 * between cells, regions and openings, and AssertOnMesh checks that the legs of a path keep to the
 * ground. The default agent radius of 0.2 m and the cell size of 0.1 m stand behind many of the
 * expected values.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Navigation;
using static Nest.Tests.Navigation.NavFixture;

namespace Nest.Tests.Navigation;

/// <summary>Baking, sampling and path queries on one small level.</summary>
public class NavMeshTests
{
    /// <summary>
    /// A rise of 0.8 over a run of 2.2, about 20 degrees.
    /// </summary>
    internal static readonly float RampAngle = MathF.Atan2(0.8f, 2.2f);

    /// <summary>
    /// A 12 m floor (top at 0) crossed by a wall along z = 0 from x = -4 to 6, a low step and a high block, a ramp
    /// up to a platform, a low ceiling, a patch of "Not Walkable" ground and an island beyond a gap.
    /// </summary>
    internal static void Level(Scene _)
    {
        Floor(12, 12);
        Box("Wall", new Vector3(1, 1, 0), new Vector3(10, 2, 0.4f));
        // Its top at 0.15 is low enough to step onto; the high block's 0.6 is not, so that top is
        // ground without a way up.
        Box("Step", new Vector3(4, 0.075f, -4), new Vector3(1, 0.15f, 1));
        Box("High block", new Vector3(-4, 0.3f, -4), new Vector3(1, 0.6f, 1));
        Box("Platform", new Vector3(4, 0.4f, 4), new Vector3(2, 0.8f, 2));
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RampAngle);
        Vector3 normal = Vector3.Transform(Vector3.UnitY, tilt);
        // The centre is moved half the thickness down along the normal, so that the upper face,
        // not the middle of the box, passes through (1.9, 0.4, 4). The length of 2.8 is more than
        // the slope needs, about 2.34, so the ends sink into the floor and the platform and leave
        // no gap.
        Box("Ramp", new Vector3(1.9f, 0.4f, 4) - normal * 0.05f, new Vector3(2.8f, 0.1f, 1.2f), 0, tilt);
        // The underside is at 0.3, too low to stand below.
        Box("Low ceiling", new Vector3(-4, 0.5f, 4), new Vector3(1.5f, 0.4f, 1.5f));
        Box("Patch", new Vector3(-4, 0.01f, -1.5f), new Vector3(2, 0.02f, 2), NavMesh.GetAreaFromName("Not Walkable"));
        // The top is at 0, level with the floor, but the near edge at z = 8 is 2 m past the
        // floor's edge at z = 6.
        Box("Island", new Vector3(0, -0.5f, 9), new Vector3(2, 1, 2));
        Box("Steep slab", new Vector3(-1.5f, 0.4f, 2.5f), new Vector3(1.2f, 0.1f, 1.2f), 0,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60 * Mathf.Deg2Rad));
    }

    /// <summary>
    /// The wall's top is 0.4 m thick and loses 0.2 from both sides, so nothing is left of it.
    /// Beside the wall the mesh begins at 0.2 + 0.2 = 0.4 from its middle, so z = 0.3 is still off
    /// it.
    /// </summary>
    [Theory]
    [InlineData("floor", 2f, 0f, -3f, true, 0f, 1)]
    [InlineData("thin wall top is eroded away", 1f, 2f, 0f, false, 0f, 0)]
    [InlineData("beside the wall, within the agent radius", 1f, 0f, 0.3f, false, 0f, 0)]
    [InlineData("low step", 4f, 0.15f, -4f, true, 0.15f, 1)]
    [InlineData("high block top", -4f, 0.6f, -4f, true, 0.6f, 1)]
    [InlineData("middle of the ramp", 1.9f, 0.4f, 4f, true, 0.4f, 1)]
    [InlineData("platform", 4f, 0.8f, 4f, true, 0.8f, 1)]
    [InlineData("under the low ceiling", -4f, 0f, 4f, false, 0f, 0)]
    [InlineData("on a 60 degree slab", -1.5f, 0.4f, 2.5f, false, 0f, 0)]
    [InlineData("not walkable patch", -4f, 0.02f, -1.5f, true, 0.02f, 2)]
    public void Bake_finds_the_standing_places(string place, float x, float y, float z, bool found, float groundY, int mask)
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", Level);
        // The short reach keeps a miss a miss: with a longer one the query could find other ground
        // near by.
        bool hit = NavMesh.SamplePosition(new Vector3(x, y, z), out NavMeshHit h, 0.08f, NavMesh.AllAreas);
        Assert.True(hit == found, place);
        Assert.Equal(found, h.hit);
        if (!found)
        {
            Assert.True(float.IsPositiveInfinity(h.distance));
            return;
        }
        Assert.Equal(groundY, h.position.Y, 0.05f);
        // The mask has one bit for the area that was hit: area 0 gives 1, and area 1, the patch,
        // gives 2.
        Assert.Equal(mask, h.mask);
        Assert.True(h.distance <= 0.08f);
    }

    [Fact]
    public void Sampling_honours_distance_and_area_mask()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", Level);
        // Above the floor: found within 1 m, not within 0.5 m; the nearest point lies straight below.
        Assert.False(NavMesh.SamplePosition(new Vector3(2, 0.8f, -3), out _, 0.5f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 0.8f, -3), out NavMeshHit above, 1f, NavMesh.AllAreas));
        Assert.True(Vector3.Distance(new Vector3(2, 0, -3), above.position) < 1e-4f);
        Assert.Equal(0.8f, above.distance, 1e-4f);

        // The patch is area 1: a walkable-only sample goes to the floor beside it.
        var centre = new Vector3(-4, 0.02f, -1.5f);
        Assert.True(NavMesh.SamplePosition(centre, out NavMeshHit any, 0.1f, NavMesh.AllAreas));
        Assert.Equal(1 << 1, any.mask);
        // From the centre the patch reaches 1 m to each side, so walkable ground is out of reach
        // at 0.5 m but within reach at 1.5 m.
        Assert.False(NavMesh.SamplePosition(centre, out _, 0.5f, 1 << 0));
        Assert.True(NavMesh.SamplePosition(centre, out NavMeshHit walkable, 1.5f, 1 << 0));
        Assert.Equal(1, walkable.mask);
        // The point has to be past an edge of the patch along x or along z; 0.99 leaves a
        // centimetre for rounding.
        Assert.True(MathF.Abs(walkable.position.X + 4) >= 0.99f || MathF.Abs(walkable.position.Z + 1.5f) >= 0.99f);
    }

    [Theory]
    [InlineData("onto the low step", 4f, 0.15f, -4f, NavMeshPathStatus.PathComplete)]
    [InlineData("up the ramp to the platform", 4f, 0.8f, 4f, NavMeshPathStatus.PathComplete)]
    [InlineData("onto the high block", -4f, 0.6f, -4f, NavMeshPathStatus.PathPartial)]
    [InlineData("to the island", 0f, 0f, 9f, NavMeshPathStatus.PathPartial)]
    public void Paths_reach_what_is_connected(string what, float x, float y, float z, NavMeshPathStatus expected)
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", Level);
        var path = new NavMeshPath();
        var from = new Vector3(2, 0, -3);
        var to = new Vector3(x, y, z);
        // The result is true for a partial path as well; only the status tells whether the goal
        // was reached.
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path), what);
        Assert.Equal(expected, path.status);
        Vector3[] c = path.corners;
        Assert.Equal(from, c[0]);
        // A complete path ends at the goal. A partial one must stop clearly short of it: the high
        // block alone is 0.6 above the floor.
        if (expected == NavMeshPathStatus.PathComplete) Assert.True(Vector3.Distance(to, c[^1]) < 0.1f, what);
        else Assert.True(Vector3.Distance(to, c[^1]) > 0.3f, what);
        AssertOnMesh(c);
    }

    [Fact]
    public void Path_round_the_wall_goes_through_the_gap_and_partial_path_ends_nearest_the_island()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", Level);
        var path = new NavMeshPath();
        var from = new Vector3(2, 0, -2);
        var to = new Vector3(2, 0, 2);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Vector3[] c = path.corners;
        // Round the wall's west end (x = -4, widened by the radius), and no longer than the way round it.
        Assert.Contains(c, p => p.X < -4.15f && p.Z < 0);
        Assert.Contains(c, p => p.X < -4.15f && p.Z > 0);
        Assert.All(c, p => Assert.True(p.X > -4.3f));
        float length = 0;
        for (int i = 1; i < c.Length; i++) length += Vector3.Distance(c[i - 1], c[i]);
        // The shortest way from (2, -2) goes to (-4.2, -0.2), 6.2 by 1.8 m, then 0.4 m past the
        // wall's end, and the same again on the north side: 2 * 6.456 + 0.4 = 13.31 m.
        float best = 2 * MathF.Sqrt(6.2f * 6.2f + 1.8f * 1.8f) + 0.4f;
        Assert.InRange(length, best - 0.1f, best + 0.25f);
        AssertOnMesh(c);

        // The island is 2 m past the floor's north edge: the path ends at that edge, facing it.
        Assert.True(NavMesh.CalculatePath(to, new Vector3(0, 0, 9), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Vector3 end = path.corners[^1];
        Assert.Equal(0f, end.X, 0.1f);
        // The floor's edge at 6 less the radius of 0.2 gives 5.8.
        Assert.InRange(end.Z, 5.7f, 5.81f);
    }

    [Fact]
    public void Off_mesh_ends_give_no_path_and_the_surface_ray_stops_at_the_wall()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", Level);
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(0, 50, 0), new Vector3(2, 0, -3), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.False(NavMesh.CalculatePath(new Vector3(2, 0, -3), new Vector3(30, 0, 30), NavMesh.AllAreas, path));
        // After a failed query the path holds no corners.
        Assert.Equal(0, path.cornerCount);

        // Raycast returns true when something stops the ray. The wall's face at z = -0.2 and the
        // radius of 0.2 put the hit near -0.4.
        Assert.True(NavMesh.Raycast(new Vector3(2, 0, -2), new Vector3(2, 0, 2), out NavMeshHit hit, NavMesh.AllAreas));
        Assert.InRange(hit.position.Z, -0.45f, -0.35f);
        Assert.False(NavMesh.Raycast(new Vector3(2, 0, -2), new Vector3(-2, 0, -3), out _, NavMesh.AllAreas));
    }

    [Fact]
    public void Bake_on_demand_picks_up_new_ground_and_uses_the_settings()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", Level);
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 7), out _, 0.1f, NavMesh.AllAreas));
        // The top is at 0 and z runs from 5.8 to 8.2, which overlaps floor and island by 0.2 each.
        // At 1.2 m wide it still keeps a strip of 0.4 m once a radius of 0.4 is taken off both
        // sides.
        Box("Bridge", new Vector3(0, -0.05f, 7), new Vector3(1.2f, 0.1f, 2.4f));
        // A crate under a surface with a negative area is left out: the floor beneath stays ground.
        GameObject crate = Box("Crate", new Vector3(2, 0.5f, -3), Vector3.One, -1);
        // The floor's own surface has area 0, so the crate's negative area has to win over that of
        // its parent.
        crate.transform.SetParent(GameObject.Find("Floor")!.transform);
        // The setting is read by the bake, so it has to be changed before Bake is called.
        NavMesh.buildSettings.agentRadius = 0.4f;
        NavMesh.Bake();
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 7), out _, 0.1f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(2, 0, -3), out NavMeshHit under, 0.05f, NavMesh.AllAreas));
        Assert.Equal(0f, under.position.Y, 1e-4f);
        // The wider agent keeps further from the wall.
        Assert.False(NavMesh.SamplePosition(new Vector3(1, 0, -0.5f), out _, 0.05f, NavMesh.AllAreas));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, 2), new Vector3(0, 0, 9), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    [Fact]
    public void Open_ground_is_merged_across_tile_borders_and_carving_there_keeps_every_cell_covered()
    {
        using var host = new HeadlessHost();
        // 25.6 m of open floor at 0.1 m cells: four tiles a side, with a wall across two tile borders.
        host.LoadScene("open", _ =>
        {
            Floor(25.6f, 25.6f);
            Box("Wall", new Vector3(0, 1, 3.2f), new Vector3(14, 2, 0.4f));
        });
        // The same object is checked again after carving below, so carving has to change it in
        // place.
        NavMeshData d = NavMesh.data!;
        int tiles = d.tilesX * d.tilesZ;
        AssertCovered(d);
        int merged = 0;
        // The used slots include dead regions, which have to be skipped. An otherTile of 0 or more
        // marks a region that reaches into a second tile.
        for (int i = 0; i < d.rectCapacityUsed; i++)
            if (d.rects[i].alive && d.rects[i].otherTile >= 0) merged++;
        Assert.True(merged > 0, "no region crosses a tile border");
        // 256 cells a side in tiles of 64 give 16 tiles, so fewer regions than that is possible
        // only if some were merged across borders.
        Assert.True(d.rectCount < tiles, $"{d.rectCount} regions for {tiles} tiles of open ground");

        // Obstacles on the tile corners (6.4 m apart, from the floor's corner) come and go.
        NavMeshObstacle a = Obstacle(new Vector3(0, 0.5f, 0), Vector3.One);
        NavMeshObstacle b = Obstacle(new Vector3(-6.4f, 0.5f, 6.4f), new Vector3(2, 1, 0.5f));
        var path = new NavMeshPath();
        for (int round = 0; round < 4; round++)
        {
            // The four rounds go through all the pairings: both on, only b, only a, neither.
            a.enabled = round % 2 == 0;
            b.enabled = round < 2;
            // No step is run after the switch, so the query itself has to bring the mesh up to
            // date before it searches.
            Assert.True(NavMesh.CalculatePath(new Vector3(-10, 0, -10), new Vector3(9, 0, 10), NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            AssertOnMesh(path.corners);
            AssertCovered(d);
            // The origin lies under obstacle a, so it is ground only in the odd rounds, when a is
            // off.
            Assert.Equal(round % 2 != 0, NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 0.05f, NavMesh.AllAreas));
        }
    }

    [Fact]
    public void Ground_beside_slanted_boxes_makes_convex_regions_of_uneven_rows()
    {
        using var host = new HeadlessHost();
        host.LoadScene("slanted", _ =>
        {
            Floor(12, 12);
            Box("Slanted", new Vector3(-2, 0.5f, 0), new Vector3(3, 1, 1), 0, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
            Box("Steep", new Vector3(3, 0.5f, 2), new Vector3(2.5f, 1, 0.8f), 0, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f));
        });
        NavMeshData d = NavMesh.data!;
        AssertCovered(d);
        int uneven = 0;
        for (int i = 0; i < d.rectCapacityUsed; i++)
        {
            NavRect r = d.rects[i];
            // Plain regions are left out; those of uneven rows are counted, so that the test
            // cannot pass without having looked at one.
            if (!r.alive || r.plain) continue;
            uneven++;
            // A line between the outer corners of any two rows stays within a cell of the mesh.
            for (int a = 0; a < r.h; a++)
                for (int b = a + 1; b < r.h; b++)
                    for (int side = 0; side < 2; side++)
                    {
                        // Row starts and widths are in cells, and d.ox and d.cs turn them into
                        // metres. Side 0 is the row's left end and side 1 its right, both drawn in
                        // by a twentieth of a cell to stay inside the region.
                        float xa = d.ox + (r.rowX[a] + (side == 0 ? 0.05f : r.rowW[a] - 0.05f)) * d.cs;
                        float xb = d.ox + (r.rowX[b] + (side == 0 ? 0.05f : r.rowW[b] - 0.05f)) * d.cs;
                        float za = d.oz + (r.z0 + a + 0.5f) * d.cs, zb = d.oz + (r.z0 + b + 0.5f) * d.cs;
                        // In a convex region a straight line between two inner points cannot leave
                        // it. Nine points along the line are tried, with one cell of leeway for
                        // the stepped edge.
                        for (int k = 0; k <= 8; k++)
                        {
                            var p = new Vector3(xa + (xb - xa) * k / 8f, r.minY, za + (zb - za) * k / 8f);
                            Assert.True(NavMesh.SamplePosition(p, out _, d.cs, NavMesh.AllAreas), $"region {i} leaves the mesh at {p}");
                        }
                    }
        }
        Assert.True(uneven > 0, "no region of uneven rows beside the slanted boxes");
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)] // erosion five cells deep: ways of several steps from an edge
    public void A_bake_on_several_threads_makes_the_same_mesh_as_one_thread(float agentRadius)
    {
        using var host = new HeadlessHost();
        // Set before the scene is loaded, since loading makes the first mesh that is compared.
        NavMesh.buildSettings.agentRadius = agentRadius;
        // 24 m at 0.1 m cells: enough columns and tiles for the bake to share its work out.
        host.LoadScene("field", _ =>
        {
            Floor(24, 24);
            // The fixed seed gives the same boxes on each run, so a difference between the meshes
            // can be repeated.
            var rng = new Random(3);
            for (int i = 0; i < 40; i++)
                Box("Box " + i, new Vector3(rng.Next(-10, 10), 0.5f, rng.Next(-10, 10)), new Vector3(1.5f, 1, 0.6f), 0,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 3));
        });
        NavMeshData shared = NavMesh.data!;
        NavMeshData alone;
        try
        {
            // The switch is static and would outlast this test, so the finally block turns it back
            // even when the bake throws.
            NavMeshData.oneThread = true;
            NavMesh.Bake();
            alone = NavMesh.data!;
        }
        finally
        {
            NavMeshData.oneThread = false;
        }
        // Bake has to make a new object, or the comparisons below would set a mesh against itself.
        Assert.NotSame(shared, alone);
        // Only the first spanCount entries are compared; the array may be longer than that.
        Assert.Equal(alone.sy.AsSpan(0, alone.spanCount).ToArray(), shared.sy.AsSpan(0, shared.spanCount).ToArray());
        Assert.Equal(alone.colStart, shared.colStart);
        Assert.Equal(alone.sEroded, shared.sEroded);
        Assert.Equal(alone.sCon, shared.sCon);
        // Region numbers have to match too, not just shapes, so the threads may not affect the
        // order in which regions are numbered.
        Assert.Equal(alone.sRect, shared.sRect);
        Assert.Equal(alone.rectCapacityUsed, shared.rectCapacityUsed);
        for (int i = 0; i < alone.rectCapacityUsed; i++)
        {
            NavRect a = alone.rects[i], b = shared.rects[i];
            Assert.Equal((a.alive, a.z0, a.h, a.x0, a.w, a.plain, a.otherTile), (b.alive, b.z0, b.h, b.x0, b.w, b.plain, b.otherTile));
            Assert.Equal(a.rowX.AsSpan(0, a.h).ToArray(), b.rowX.AsSpan(0, b.h).ToArray());
            // The openings are compared in order, up to the number in use.
            Assert.Equal(a.portals.AsSpan(0, a.portalCount).ToArray(), b.portals.AsSpan(0, b.portalCount).ToArray());
        }
    }

    /// <summary>
    /// Every usable cell lies in exactly the live region that claims it, every region's cells claim it, and every
    /// opening leads to a live region with an opening back.
    /// </summary>
    static void AssertCovered(NavMeshData d)
    {
        // First from cells to regions: a cell has a region number exactly when it is usable, and
        // it must lie within the row of that region at its z.
        for (int s = 0; s < d.spanCount; s++)
        {
            int id = d.sRect[s];
            Assert.Equal(d.Usable(s), id >= 0);
            if (id < 0) continue;
            NavRect r = d.rects[id];
            Assert.True(r.alive, $"span {s} is in a dead region");
            int x = d.ColX(s), z = d.ColZ(s);
            Assert.True(z >= r.z0 && z < r.z0 + r.h, $"span {s} lies outside its region");
            int row = z - r.z0;
            Assert.True(x >= r.rowX[row] && x < r.rowX[row] + r.rowW[row], $"span {s} lies outside its region's row");
        }
        for (int i = 0; i < d.rectCapacityUsed; i++)
        {
            NavRect r = d.rects[i];
            if (!r.alive) continue;
            for (int j = 0; j < r.h; j++)
                for (int k = 0; k < r.rowW[j]; k++)
                {
                    // Then from regions to cells: the centre of each cell in a row is looked up,
                    // and the span found must carry this region's number and sit in the same
                    // column. Together the two passes rule out gaps and overlaps.
                    d.ClosestPointInRect(i, new Vector3(d.ox + (r.rowX[j] + k + 0.5f) * d.cs, r.minY, d.oz + (r.z0 + j + 0.5f) * d.cs), out int span);
                    Assert.Equal(i, d.sRect[span]);
                    Assert.Equal(new Vector2(r.rowX[j] + k, r.z0 + j), new Vector2(d.ColX(span), d.ColZ(span)));
                }
            for (int p = 0; p < r.portalCount; p++)
            {
                NavPortal portal = r.portals[p];
                Assert.True(d.rects[portal.to].alive, $"region {i} opens into a dead region");
                // An opening carries its own copy of the area it leads to, which has to follow the
                // region when that is rebuilt.
                Assert.Equal(d.rects[portal.to].area, portal.toArea);
                // A negative result means that there is no opening between the two.
                Assert.True(d.PortalBetween(portal.to, i) >= 0, $"region {portal.to} has no opening back into {i}");
            }
        }
    }

    [Fact]
    public void Many_carving_rebuilds_leave_the_same_paths_behind()
    {
        using var host = new HeadlessHost();
        host.LoadScene("level", Level);
        (Vector3 from, Vector3 to)[] ways =
        {
            (new Vector3(2, 0, -2), new Vector3(2, 0, 2)),
            (new Vector3(-5, 0, -5), new Vector3(5, 0, -5)),
            (new Vector3(5, 0, 5), new Vector3(-2, 0, -5)),
        };
        var path = new NavMeshPath();
        var before = new Vector3[ways.Length][];
        for (int i = 0; i < ways.Length; i++)
        {
            Assert.True(NavMesh.CalculatePath(ways[i].from, ways[i].to, NavMesh.AllAreas, path));
            before[i] = path.corners;
        }
        // Each switch rebuilds the tiles under the obstacle; enough of them that the openings are repacked often.
        NavMeshObstacle gate = Obstacle(new Vector3(-5, 0.5f, 0), new Vector3(2.2f, 1, 1));
        for (int k = 0; k < 200; k++)
        {
            // x repeats after 10 rounds and z after 7, so the place repeats after 70. The gate is
            // on in even rounds, which makes 35 different places to carve.
            gate.transform.position = new Vector3(-5 + k % 10, 0.5f, -4 + k % 7);
            gate.enabled = k % 2 == 0;
            // Whether a way is found does not matter here, since the gate may cut it off; the
            // query makes the rebuild happen in this round.
            NavMesh.CalculatePath(ways[k % ways.Length].from, ways[k % ways.Length].to, NavMesh.AllAreas, path);
        }
        gate.enabled = false;
        for (int i = 0; i < ways.Length; i++)
        {
            Assert.True(NavMesh.CalculatePath(ways[i].from, ways[i].to, NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            // The corners must be exactly equal, so the path may not depend on the order in which
            // rebuilds left the regions.
            Assert.Equal(before[i], path.corners);
        }
        // And a cut still turns the way aside: the west gap closed, the north is out of reach.
        gate.transform.position = new Vector3(-5, 0.5f, 0);
        gate.enabled = true;
        Assert.True(NavMesh.CalculatePath(ways[0].from, ways[0].to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
    }

    /// <summary>
    /// Tries eleven points along each leg. The reach of 0.3 m allows for height: a straight leg up
    /// to the 0.15 m step runs a little above or below the real ground. A path of fewer than two
    /// corners has no legs to check.
    /// </summary>
    static void AssertOnMesh(Vector3[] corners)
    {
        for (int i = 1; i < corners.Length; i++)
            for (int k = 0; k <= 10; k++)
            {
                Vector3 p = Vector3.Lerp(corners[i - 1], corners[i], k / 10f);
                Assert.True(NavMesh.SamplePosition(p, out _, 0.3f, NavMesh.AllAreas), $"leg {i} leaves the mesh at {p}");
            }
    }
}
