/*
 * Checks raycasts, sphere casts, overlaps, bounds and the triangles that colliders hand to
 * navigation. Most query tests share the row of boxes built by Lane and differ in mask, trigger
 * option and starting point, so the expected distances come from the box faces. No step is run
 * before those queries: colliders must be found as soon as they are created. The triangle test
 * checks each shape with AssertOutward, which relies on the shape's center lying inside it.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Physics;
using Nest.Rendering;

namespace Nest.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A layer mask with only bit 8 set, matching the layer of the far box.
    /// </summary>
    const int Layer8 = 1 << 8;

    /// <summary>Along +Z from the origin: a trigger at z = 1, a box at z = 3 (layer 0), a box at z = 6 (layer 8).</summary>
    static void Lane()
    {
        // The boxes are 1 deep, so along Z they fill 0.5 to 1.5, 2.5 to 3.5 and 5.5 to 6.5. The
        // tests below take their numbers from these faces.
        Make.Box("Trigger", new Vector3(0, 0, 1), Vector3.One).isTrigger = true;
        Make.Box("Near", new Vector3(0, 0, 3), Vector3.One);
        Make.Box("Far", new Vector3(0, 0, 6), Vector3.One, layer: 8);
    }

    /// <summary>
    /// A ray's distance is that of the near face. A sphere's distance is how far its center
    /// travels, so it is shorter by the radius of 0.2: 2.5 becomes 2.3. No box is on layer 3, so
    /// those rows expect no hit.
    /// </summary>
    [Theory]
    [InlineData(false, -1, QueryTriggerInteraction.Collide, "Trigger", 0.5f)]
    [InlineData(false, -1, QueryTriggerInteraction.Ignore, "Near", 2.5f)]
    [InlineData(false, Layer8, QueryTriggerInteraction.Collide, "Far", 5.5f)]
    [InlineData(false, 1 << 3, QueryTriggerInteraction.Collide, null, 0f)]
    [InlineData(true, -1, QueryTriggerInteraction.Collide, "Trigger", 0.3f)]
    [InlineData(true, -1, QueryTriggerInteraction.Ignore, "Near", 2.3f)]
    [InlineData(true, Layer8, QueryTriggerInteraction.Ignore, "Far", 5.3f)]
    [InlineData(true, 1 << 3, QueryTriggerInteraction.Collide, null, 0f)]
    public void RaysAndSphereCastsRespectMasksAndTheTriggerOption(bool sphere, int mask, QueryTriggerInteraction qti, string? expected, float distance)
    {
        using var host = new HeadlessHost(0.02);
        Lane();
        RaycastHit hit;
        bool found = sphere
            ? Nest.Physics.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out hit, 20f, mask, qti)
            : Nest.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f, mask, qti);
        Assert.Equal(expected != null, found);
        if (expected == null) return;
        Assert.Equal(expected, hit.collider.name);
        Assert.Equal(distance, hit.distance, 2);
        Assert.True(Vector3.Dot(hit.normal, -Vector3.UnitZ) > 0.99f, $"normal {hit.normal}");
        // The hit point lies on the surface, not at the sphere's center, so the radius is added
        // back: 2.3 + 0.2 = 2.5.
        Assert.Equal(distance + (sphere ? 0.2f : 0f), hit.point.Z, 2);
        Assert.Same(hit.collider.transform, hit.transform);
    }

    [Fact]
    public void CastsStartingInsideACollideIgnoreItAndRaycastAllListsEveryHitInOrder()
    {
        using var host = new HeadlessHost(0.02);
        Lane();
        Assert.True(Nest.Physics.Physics.Raycast(new Vector3(0, 0, 3), Vector3.UnitZ, out RaycastHit hit, 20f));
        Assert.Equal("Far", hit.collider.name);
        // This sphere spans z = 2.4 to 2.8 and so only straddles the near box's face at 2.5;
        // overlapping at the start is enough for the box to be ignored.
        Assert.True(Nest.Physics.Physics.SphereCast(new Vector3(0, 0, 2.6f), 0.2f, Vector3.UnitZ, out hit, 20f));
        Assert.Equal("Far", hit.collider.name);
        // The first face is at 0.5, just out of reach of a ray 0.4 long.
        Assert.False(Nest.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 0.4f));

        RaycastHit[] all = Nest.Physics.Physics.RaycastAll(new Vector3(0, 0, -1), Vector3.UnitZ, 20f, -1, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Trigger", "Near", "Far" }, Array.ConvertAll(all, h => h.collider.name));
        // From z = -1 to the trigger's face at 0.5 is 1.5.
        Assert.Equal(1.5f, all[0].distance, 2);
    }

    [Fact]
    public void OverlapsFindCollidersTouchingASphereOrABox()
    {
        using var host = new HeadlessHost(0.02);
        Lane();
        // The sphere reaches from 1.7 to 2.7: past the near box's face at 2.5 but short of the
        // trigger, which ends at 1.5. With a radius of 0.25 it ends at 2.45 and touches nothing.
        Assert.Equal(new[] { "Near" }, Names(Nest.Physics.Physics.OverlapSphere(new Vector3(0, 0, 2.2f), 0.5f)));
        Assert.Empty(Nest.Physics.Physics.OverlapSphere(new Vector3(0, 0, 2.2f), 0.25f));
        // The sphere reaches down to 1.4 and so touches only the trigger. The default option
        // counts triggers, and Ignore must turn the answer to false.
        Assert.True(Nest.Physics.Physics.CheckSphere(new Vector3(0, 0, 1.7f), 0.3f));
        Assert.False(Nest.Physics.Physics.CheckSphere(new Vector3(0, 0, 1.7f), 0.3f, -1, QueryTriggerInteraction.Ignore));
        // The second vector holds half extents, so the box runs from z = 2.4 to 5.6 and reaches
        // both solid boxes but not the trigger.
        string[] inBox = Names(Nest.Physics.Physics.OverlapBox(new Vector3(0, 0, 4), new Vector3(0.2f, 0.2f, 1.6f), Quaternion.Identity));
        // Sorted so that the test doesn't depend on the order in which overlaps are returned.
        Array.Sort(inBox);
        Assert.Equal(new[] { "Far", "Near" }, inBox);
        // Turned a quarter about Y, the same box lies across the lane and reaches nothing.
        Assert.Empty(Nest.Physics.Physics.OverlapBox(new Vector3(0, 0, 4.5f), new Vector3(0.2f, 0.2f, 0.9f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)));
    }

    [Fact]
    public void BoundsAreTheWorldBoxAroundTheTurnedCollider()
    {
        using var host = new HeadlessHost(0.02);
        BoxCollider box = Make.Box("Box", new Vector3(1, 2, 3), new Vector3(2, 1, 2));
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Bounds b = box.bounds;
        Assert.Equal(1f, b.center.X, 3);
        Assert.Equal(2f, b.center.Y, 3);
        // Turned by 45 degrees, the 2 x 2 footprint is as wide as its diagonal, 2 * sqrt(2) or
        // about 2.83. The turn is about Y, so the height stays 1.
        Assert.Equal(2f * MathF.Sqrt(2f), b.size.X, 2);
        Assert.Equal(1f, b.size.Y, 2);
    }

    static string[] Names(Collider[] cs) => Array.ConvertAll(cs, c => c.name);

    [Fact]
    public void MeshCollidersAreSolidGround()
    {
        using var host = new HeadlessHost(0.02);
        var ground = new GameObject("Floor");
        ground.AddComponent<MeshCollider>().sharedMesh = Mesh.Plane;
        Assert.True(Nest.Physics.Physics.Raycast(new Vector3(1, 3, 1), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal("Floor", hit.collider.name);
        Assert.Equal(0f, hit.point.Y, 2);

        var box = Make.Box("Crate", new Vector3(0, 2, 0), Vector3.One);
        Make.Body(box);
        host.Advance(3.0);
        // The crate is 1 tall, so resting on a floor at y = 0 puts its center at 0.5.
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void CollidersHandTheirSurfaceToNavigationAsOutwardTriangles()
    {
        using var host = new HeadlessHost(0.02);
        var box = Make.Box("Box", new Vector3(1, 2, 3), new Vector3(2, 1, 1));
        var sphere = Make.Sphere("Ball", new Vector3(-3, 1, 0), 0.5f);
        var capsuleGo = new GameObject("Capsule");
        capsuleGo.transform.position = new Vector3(5, 1, 0);
        capsuleGo.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        var capsule = capsuleGo.AddComponent<CapsuleCollider>();
        var meshGo = new GameObject("Mesh");
        meshGo.transform.position = new Vector3(0, -2, 0);
        // Mirroring one axis reverses the winding of the triangles, so the collider has to turn
        // them back for them to face outwards.
        meshGo.transform.localScale = new Vector3(-1, 1, 1);
        var mesh = meshGo.AddComponent<MeshCollider>();
        mesh.sharedMesh = Mesh.Cube;

        var tris = new List<Vector3>();
        box.AppendWorldTriangles(tris);
        // Six faces of two triangles with three corners each make 36 points.
        Assert.Equal(36, tris.Count);
        AssertOutward(tris, box.transform.position);
        Assert.Equal(2f, tris.Max(p => p.X) - tris.Min(p => p.X), 4);

        foreach (Collider c in new Collider[] { sphere, capsule, mesh })
        {
            // AppendWorldTriangles adds to the list, so it is emptied before each shape.
            tris.Clear();
            c.AppendWorldTriangles(tris);
            Assert.True(tris.Count >= 36 && tris.Count % 3 == 0, c.name);
            AssertOutward(tris, c.transform.position);
        }
        tris.Clear();
        sphere.AppendWorldTriangles(tris);
        // All corners must lie on the sphere itself, at its radius from the center.
        Assert.All(tris, p => Assert.Equal(0.5f, Vector3.Distance(p, sphere.transform.position), 3));
        tris.Clear();
        mesh.AppendWorldTriangles(tris);
        Assert.Equal(Mesh.Cube.triangles.Length, tris.Count);
    }

    /// <summary>
    /// Takes three points per triangle and requires the normal (b - a) x (c - a) to point away from
    /// the center. For a = (0,1,0), b = (0,1,1), c = (1,1,0) around the origin, the normal is
    /// (0,1,0) and the dot product is 1; swapping b and c gives -1. A triangle without area fails
    /// too, since its product is 0. An empty list passes, so callers check the count first.
    /// </summary>
    static void AssertOutward(List<Vector3> tris, Vector3 center)
    {
        for (int i = 0; i < tris.Count; i += 3)
        {
            Vector3 a = tris[i], b = tris[i + 1], c = tris[i + 2];
            Vector3 n = Vector3.Cross(b - a, c - a);
            Vector3 mid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, mid - center) > 0f, $"triangle {i / 3} faces inwards");
        }
    }
}
