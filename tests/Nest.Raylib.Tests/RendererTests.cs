/*
 * Checks the renderer's calculations on the processor, against the camera, known shapes and
 * numbers worked out by hand. Tests that need a view start a `HeadlessHost`, place a camera, step
 * once and call `RenderView.Capture`, which fills the static view that `ToScreen`, the culling and
 * the depth checks then read. The mesh tests build shapes and look at their triangles directly,
 * since winding, closed edges and splitting need no view. `SoftwareFrameTests` covers draw order,
 * depth along the view, the choice of software drawing and the mipmap chain.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Rendering;

namespace Nest.RaylibHost.Tests;

/// <summary>The renderer's geometry that needs no graphics card: the mirrored view, culling, batching, splitting.</summary>
public sealed class RendererTests
{
    /// <summary>
    /// The position is set before `LookAt`, because the rotation is worked out from where the
    /// object stands.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 target)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera cam = go.AddComponent<Camera>();
        go.transform.position = position;
        go.transform.LookAt(target, Vector3.UnitY);
        return cam;
    }

    /// <summary>
    /// Projects with the view of the last `Capture`, so call that first. Dividing by W gives -1 to
    /// 1, which is moved to 0 to the screen size: 0 lands in the middle, and Y counts upwards from
    /// the bottom. The point must lie in front of the camera, as W is not checked.
    /// </summary>
    static Vector2 ToScreen(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), RenderView.viewProjection);
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * Screen.width, (clip.Y / clip.W * 0.5f + 0.5f) * Screen.height);
    }

    [Fact]
    public void TheDrawnViewMatchesTheCameraAndShowsPlusXOnTheRight()
    {
        using var host = new HeadlessHost();
        Camera cam = MakeCamera(new Vector3(2, 3, -8), new Vector3(0, 0, 4));
        host.Step();
        Assert.True(RenderView.Capture(Screen.width, Screen.height));

        // The points lie at different depths and on both sides of the middle, so a wrong scale,
        // offset or mirror can't match at all of them.
        foreach (Vector3 p in new[] { new Vector3(0, 0, 4), new Vector3(3, 1, 2), new Vector3(-2, 0.5f, 9) })
        {
            Vector3 expected = cam.WorldToScreenPoint(p);
            Vector2 drawn = ToScreen(p);
            Assert.Equal(expected.X, drawn.X, 1f);
            Assert.Equal(expected.Y, drawn.Y, 1f);
        }
        // The captured view doesn't follow the camera, so it is captured again after the move.
        // Looking along +Z, an ordinary right-handed view would put +X on the left; the point at x
        // = 1 must land right of the middle.
        cam.transform.position = Vector3.Zero;
        cam.transform.LookAt(new Vector3(0, 0, 10), Vector3.UnitY);
        RenderView.Capture(Screen.width, Screen.height);
        Assert.True(ToScreen(new Vector3(1, 0, 5)).X > Screen.width / 2f);
    }

    [Fact]
    public void OutwardFacesWindClockwiseOnScreenSoTheMirroredCullingKeepsThem()
    {
        using var host = new HeadlessHost();
        MakeCamera(new Vector3(0, 4, -6), Vector3.Zero);
        host.Step();
        RenderView.Capture(Screen.width, Screen.height);
        Mesh cube = Mesh.Cube;
        int front = 0;
        for (int i = 0; i < cube.triangles.Length; i += 3)
        {
            Vector3 a = cube.vertices[cube.triangles[i]], b = cube.vertices[cube.triangles[i + 1]], c = cube.vertices[cube.triangles[i + 2]];
            Vector3 n = cube.normals[cube.triangles[i]];
            // A face is seen when its normal points to the eye's side of its plane. The faces are
            // flat, so any corner will do for the test.
            bool facesCamera = Vector3.Dot(n, new Vector3(0, 4, -6) - a) > 0;
            Vector2 sa = ToScreen(a), sb = ToScreen(b), sc = ToScreen(c);
            // Twice the signed area of the triangle on screen, where the sign tells the winding:
            // positive is counter-clockwise with Y up.
            float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sc.X - sa.X) * (sb.Y - sa.Y);
            // GL calls counter-clockwise (positive area, y up) the front; the mirror makes our fronts clockwise.
            Assert.Equal(facesCamera, area < 0);
            if (facesCamera) front++;
        }
        // With the eye at x = 0, the left and right faces are seen from behind, and so are the
        // bottom and the back.
        Assert.Equal(4, front); // the top and the side towards the camera, two triangles each
    }

    /// <summary>The outline's mask lies at the depth of the box's nearest point: nothing inside the box is nearer,
    /// and a box reaching behind the camera masks from the very front.</summary>
    [Fact]
    public void TheOutlineMaskDepthIsNoFartherThanAnyPointOfTheBox()
    {
        using var host = new HeadlessHost();
        MakeCamera(new Vector3(0, 3, -8), new Vector3(0, 0.5f, 0));
        host.Step();
        RenderView.Capture(Screen.width, Screen.height);
        // Turns a point into depth buffer terms: Z / W runs from -1 to 1 and is moved to 0 to 1,
        // where smaller is nearer.
        float Depth(Vector3 p)
        {
            Vector4 clip = Vector4.Transform(new Vector4(p, 1f), RenderView.viewProjection);
            return clip.Z / clip.W * 0.5f + 0.5f;
        }
        // The fixed seed gives the same points on each run, so a failure can be repeated.
        var rng = new Random(5);
        foreach (Bounds box in new[] { new Bounds(Vector3.Zero, Vector3.One), new Bounds(new Vector3(2, 1, 6), new Vector3(0.5f, 3, 2)) })
        {
            float mask = OutlinePass.NearestDepth(box, RenderView.viewProjection);
            // The lower bound makes sure a box wholly in front of the camera doesn't get the 0
            // kept for boxes that reach behind it.
            Assert.InRange(mask, 0.01f, 1f);
            for (int i = 0; i < 200; i++)
            {
                var p = box.min + new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()) * box.size;
                Assert.True(Depth(p) >= mask, $"a point at {p} is nearer than the mask");
            }
            // The mask must also be no nearer than needed. The camera looks along +Z and slightly
            // down, so the nearest corner has the highest Y and lowest Z, while X doesn't change
            // the depth. For the second box that is (1.75, 2.5, 5).
            Assert.Equal(Depth(new Vector3(box.center.X - box.extents.X * MathF.Sign(box.center.X), box.max.Y, box.min.Z)), mask, 5);
        }
        // This box is centred on the camera, so part of it lies behind, where dividing by W gives
        // no usable depth. The answer must be exactly 0, the very front.
        Assert.Equal(0f, OutlinePass.NearestDepth(new Bounds(new Vector3(0, 3, -8), Vector3.One), RenderView.viewProjection));
    }

    /// <summary>
    /// Culling may only drop boxes that lie wholly outside. The last three fail for different
    /// reasons: behind the camera, too far to the side at depth 10, and straight ahead but too
    /// distant.
    /// </summary>
    [Fact]
    public void BoxesOutsideTheViewAreCulled()
    {
        using var host = new HeadlessHost();
        MakeCamera(Vector3.Zero, new Vector3(0, 0, 10));
        host.Step();
        RenderView.Capture(Screen.width, Screen.height);
        Assert.True(RenderView.IsVisible(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        // The box spans z = -0.7 to 0.3, so its centre is behind the camera while its front part
        // can still be seen.
        Assert.True(RenderView.IsVisible(new Bounds(new Vector3(0, 0, -0.2f), Vector3.One))); // straddles the near plane
        Assert.False(RenderView.IsVisible(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        Assert.False(RenderView.IsVisible(new Bounds(new Vector3(50, 0, 10), Vector3.One)));
        Assert.False(RenderView.IsVisible(new Bounds(new Vector3(0, 0, 900), Vector3.One)));
    }

    /// <summary>
    /// The first cube is mirrored by a scale of -1 in X, which turns its triangles inside out
    /// unless the merge reverses their order. The second adds rotation and uneven scale.
    /// </summary>
    [Fact]
    public void MergedStaticMeshesKeepWorldPlacementAndOutwardWinding()
    {
        using var host = new HeadlessHost();
        var renderers = new List<MeshRenderer>();
        (Vector3 pos, Quaternion rot, Vector3 scale)[] placements =
        [
            (new Vector3(5, 0, 0), Quaternion.Identity, new Vector3(-1, 1, 1)),
            (new Vector3(0, 2, -3), Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f), new Vector3(2, 0.5f, 1)),
        ];
        foreach ((Vector3 pos, Quaternion rot, Vector3 scale) in placements)
        {
            var go = new GameObject("Part");
            go.transform.position = pos;
            go.transform.rotation = rot;
            go.transform.localScale = scale;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube;
            renderers.Add(r);
        }
        MergedMesh m = MergedMesh.Of(renderers);

        // Exact counts mean the merge neither joins vertices that coincide nor drops any triangle.
        Assert.Equal(Mesh.Cube.vertexCount * 2, m.positions.Length);
        Assert.Equal(Mesh.Cube.triangles.Length * 2, m.triangles.Length);
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            Vector3 a = m.positions[m.triangles[i]], b = m.positions[m.triangles[i + 1]], c = m.positions[m.triangles[i + 2]];
            // The cross product follows the order of the corners, so it agrees with the stored
            // normal only when the winding is right. A dot product above 0.99 allows about 8
            // degrees between them.
            Vector3 geometric = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(geometric, m.normals[m.triangles[i]]) > 0.99f, $"triangle {i / 3} winds the wrong way");
        }
        foreach (MeshRenderer r in renderers)
        {
            // A box that holds both opposite corners of another holds all of it, so two points are
            // enough.
            Assert.True(m.bounds.Contains(r.bounds.min) && m.bounds.Contains(r.bounds.max));
        }
    }

    /// <summary>
    /// The ellipsoid is stretched and moved off the origin, and the mirrored cylinder has a
    /// negative scale, so the builder's transform is tested as well as its shapes.
    /// </summary>
    public static IEnumerable<object[]> Primitives() =>
    [
        ["sphere", new MeshBuilder().AddSphere(Vector3.Zero, 1f, Color.white, 6).Build()],
        ["ellipsoid", new MeshBuilder().SetTransform(Vector3.One, Quaternion.Identity, new Vector3(1f, 0.2f, 2f)).AddSphere(Vector3.Zero, 1f, Color.white, 12).Build()],
        ["torus", new MeshBuilder().AddTorus(Vector3.Zero, 1f, 0.2f, Color.white, 12, 4).Build()],
        ["cylinder", new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 1f, Color.white, 6).Build()],
        ["mirrored cylinder", new MeshBuilder().SetTransform(Vector3.Zero, Quaternion.Identity, new Vector3(-1f, 1f, 1f)).AddCylinder(Vector3.Zero, 0.5f, 1f, Color.white, 8).Build()],
    ];

    /// <summary>
    /// Shared poles and seams must still close the surface: every edge (by position) is used once each way and no
    /// triangle is empty, with faces turned outwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesAreClosedOutwardSurfaces(string name, Mesh mesh)
    {
        // Counts each edge by direction. On a closed surface with even winding, two neighbours run
        // along their shared edge in opposite ways: triangles (a, b, c) and (b, a, d) give a to b
        // once and b to a once.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Vertices at a seam can share a place but differ in index or in the last digits. Rounding
        // to four decimals makes them one key; without it, closed seams would look open.
        Vector3 Key(int i) => new(MathF.Round(mesh.vertices[i].X, 4), MathF.Round(mesh.vertices[i].Y, 4), MathF.Round(mesh.vertices[i].Z, 4));
        Vector3 middle = mesh.bounds.center;
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            Vector3 a = Key(mesh.triangles[t]), b = Key(mesh.triangles[t + 1]), c = Key(mesh.triangles[t + 2]);
            Vector3 cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.Length() > 1e-7f, $"{name}: empty triangle {t / 3}");
            // On these shapes an outward face points away from the middle. That doesn't hold for
            // the torus, whose inner side faces its own centre, so it is left to the edge checks.
            if (name != "torus") Assert.True(Vector3.Dot(cross, (a + b + c) / 3f - middle) > 0f, $"{name}: triangle {t / 3} faces inwards");
            foreach ((Vector3, Vector3) e in ((Vector3, Vector3)[])[(a, b), (b, c), (c, a)])
                edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        foreach (((Vector3 from, Vector3 to), int count) in edges)
        {
            Assert.True(count == 1, $"{name}: edge {from}->{to} used {count} times");
            // The reverse edge must exist as well; an edge without it borders a hole.
            Assert.True(edges.ContainsKey((to, from)), $"{name}: open edge {from}->{to}");
        }
    }

    /// <summary>
    /// The limit is the number of vertices a part may hold. The small ones force many parts, and
    /// the largest takes the whole sphere in one.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(100)]
    [InlineData(65535)]
    public void BigMeshesSplitIntoPartsThatKeepEveryTriangle(int limit)
    {
        Mesh sphere = new MeshBuilder().AddSphere(Vector3.Zero, 1f, Color.white, 64).Build();
        List<MeshChunk> chunks = MeshChunk.Split(sphere.triangles, limit);
        var rebuilt = new List<int>();
        foreach (MeshChunk c in chunks)
        {
            Assert.InRange(c.vertices.Length, 3, limit);
            // A part's triangles index its own vertex list, whose entries are indices into the
            // source mesh. Going through both gives back the source index.
            foreach (int t in c.triangles) rebuilt.Add(c.vertices[t]);
        }
        // Compares the sequence and not just the set, so the parts must keep the triangles and
        // their corners in the original order.
        Assert.Equal(sphere.triangles, rebuilt);
        if (limit == 65535) Assert.Single(chunks);
    }

    /// <summary>
    /// Each row is a start point, whether ground is found within 20 units below it, and the
    /// ground's height. From inside the block its top is above the start, so the floor at 0 counts.
    /// At a height of 40 even the block's top is 39 away, out of reach.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f, true, 1f)]      // on the block
    [InlineData(0.5f, 0.5f, 0.2f, true, 0f)] // inside the block: the floor below
    [InlineData(4f, 3f, 0f, true, 0f)]      // beside the block
    [InlineData(3f, 3f, 3f, true, 0.75f)]   // on the ramp, halfway up
    [InlineData(9f, 3f, 0f, false, 0f)]     // over the void
    [InlineData(0f, 40f, 0f, false, 0f)]    // too high above
    public void ShadowsFindTheGroundBelow(float x, float y, float z, bool found, float groundY)
    {
        using var host = new HeadlessHost();
        var parts = new List<MeshRenderer>();
        void Add(Mesh mesh, Vector3 at)
        {
            var go = new GameObject("Ground");
            go.transform.position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            parts.Add(r);
        }
        // The floor spans -5 to 5 in X and Z with its top at y = 0, so x = 9 is past its edge. The
        // block on it spans -1 to 1 with its top at 1. The ramp, 2.5 long and tilted by atan2(1.5,
        // 2), covers 2 across and 1.5 up, with its centre at y = 0.75.
        Add(new MeshBuilder().AddBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), Color.white).Build(), Vector3.Zero);
        Add(new MeshBuilder().AddBox(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), Color.white).Build(), Vector3.Zero);
        // A ramp rising along +X from 0 to 1.5 over x = 2..4, at z = 2..4.
        Add(new MeshBuilder().SetTransform(Matrix4x4.CreateRotationZ(MathF.Atan2(1.5f, 2f)) * Matrix4x4.CreateTranslation(3, 0.75f, 3))
            .AddBox(Vector3.Zero, new Vector3(2.5f, 0.001f, 2), Color.white).Build(), Vector3.Zero);
        var merged = new List<MergedMesh> { MergedMesh.Of(parts) };

        Assert.Equal(found, MergedMesh.GroundBelow(merged, new Vector3(x, y, z), 20f, out Vector3 point));
        // The height is compared only when ground was found. Two decimals leave room for the
        // ramp's thickness of 0.001.
        if (found) Assert.Equal(groundY, point.Y, 2);
    }
}

/// <summary>What the cheaper frame on a software rasterizer rests on: the draw order, the fog's depth, the window's choices.</summary>
public sealed class SoftwareFrameTests
{
    /// <summary>Opaque draws go nearest first by the nearest point of their box: a big ground block the camera stands
    /// over comes before a small prop farther away, though its centre is farther.</summary>
    [Fact]
    public void DrawsAreOrderedByTheNearestPointOfTheirBox()
    {
        var eye = new Vector3(0, 5, -10);
        var ground = new Bounds(new Vector3(0, -0.5f, 20), new Vector3(40, 1, 60));
        var prop = new Bounds(new Vector3(3, 1, 2), new Vector3(1, 2, 1));
        var inside = new Bounds(eye, Vector3.One);

        // An eye inside a box is at distance 0, so the box the camera stands in sorts first.
        Assert.Equal(0f, WorldRenderer.NearestDistanceSquared(inside, eye));
        Assert.Equal(25f, WorldRenderer.NearestDistanceSquared(ground, eye), 3); // straight down to its top
        // The prop's nearest point is (2.5, 2, 1.5), which gives 6.25 + 9 + 132.25 = 147.5 against
        // the ground's 25. By centres the order would turn round: 169 for the prop and 930.25 for
        // the ground.
        Assert.True(WorldRenderer.NearestDistanceSquared(ground, eye) < WorldRenderer.NearestDistanceSquared(prop, eye));
        Assert.True(Vector3.DistanceSquared(ground.center, eye) > Vector3.DistanceSquared(prop.center, eye));
    }

    [Fact]
    public void TheDepthPlaneGivesTheDistanceAlongTheView()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        var eye = new Vector3(2, 6, -9);
        go.transform.position = eye;
        go.transform.LookAt(new Vector3(0, 0, 3), Vector3.UnitY);
        host.Step();
        Assert.True(RenderView.Capture(Screen.width, Screen.height));
        Vector3 forward = go.transform.forward;

        // The last point lies 2 behind the eye and must give -2, so the depth keeps its sign and
        // isn't clamped at the camera.
        foreach (Vector3 p in new[] { new Vector3(0, 0, 3), new Vector3(5, 1, 20), new Vector3(-4, 0, -3), eye - forward * 2 })
        {
            Vector4 plane = RenderView.depthPlane;
            // The plane's XYZ act as the view direction and W as the offset that makes the depth 0
            // at the eye, so one dot product gives the distance along the view.
            float depth = Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), p) + plane.W;
            Assert.Equal(Vector3.Dot(p - eye, forward), depth, 3);
        }
    }

    /// <summary>
    /// The variables and the folder check go in as functions, so nothing of the real system is
    /// changed or needed. `LIBGL_ALWAYS_SOFTWARE` counts by its value, as "0" doesn't turn it on,
    /// and of the drivers only `llvmpipe` means software here.
    /// </summary>
    [Theory]
    [InlineData("1", null, true, true)]
    [InlineData("true", null, true, true)]
    [InlineData("0", null, true, false)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "radeonsi", true, false)]
    [InlineData(null, null, true, false)]
    public void SoftwareGlIsToldFromTheSystemBeforeAnyWindowOpens(string? always, string? driver, bool device, bool software)
    {
        string? Env(string name) => name switch { "LIBGL_ALWAYS_SOFTWARE" => always, "GALLIUM_DRIVER" => driver, _ => null };
        Assert.Equal(software, WindowHost.SoftwareExpected(Env, dir => device && dir == "/dev/dri"));
        // With neither variable set, a Linux system without `/dev/dri` is taken to draw in
        // software. The check is limited to Linux.
        if (OperatingSystem.IsLinux() && always == null && driver == null) Assert.True(WindowHost.SoftwareExpected(Env, _ => false));
    }

    [Fact]
    public void SmoothingByDefaultIsMultisamplingOnACardAndNoneOnTheProcessor()
    {
        Assert.Equal(AntialiasSetting.Msaa, WindowHost.AutoAntialias(software: false));
        Assert.Equal(AntialiasSetting.None, WindowHost.AutoAntialias(software: true));
    }

    /// <summary>
    /// Each side is halved, rounding down but not below 1, until both are 1. The longer side
    /// therefore sets the count, and 8x1 still needs four levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 3)]
    [InlineData(5, 3, 3)]  // 5x3, 2x1, 1x1
    [InlineData(8, 1, 4)]  // 8x1, 4x1, 2x1, 1x1
    public void MipmapsRunDownToOnePixelAsRaylibUploadsThem(int width, int height, int levels)
    {
        var pixels = new byte[width * height * 2];
        new Random(width * 31 + height).NextBytes(pixels);
        byte[] chain = Mipmaps.Chain(pixels, width, height, 2, out int made);

        Assert.Equal(levels, made);
        int expected = 0;
        // Adds up the size of the levels at two bytes a pixel: 5x3 gives (15 + 2 + 1) * 2 = 36
        // bytes. The exact length rules out padding between levels.
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 2;
        Assert.Equal(expected, chain.Length);
        // The full-size picture comes first in the chain and must be unchanged.
        Assert.Equal(pixels, chain[..pixels.Length]);
    }

    /// <summary>Each level is the plain average of the four pixels above it: premultiplied edges stay as dark as they
    /// are, where a resampler that weights colour by alpha would brighten them into a halo.</summary>
    [Fact]
    public void MipmapsAverageThePixelsAsTheyAre()
    {
        // One premultiplied pixel, half see-through white, beside three clear ones.
        byte[] pixels = [128, 128, 128, 128, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        byte[] chain = Mipmaps.Chain(pixels, 2, 2, 4, out int levels);

        Assert.Equal(2, levels);
        // The first level takes 2 * 2 * 4 = 16 bytes, so the single averaged pixel starts at 16.
        // Each channel, alpha included, is (128 + 0 + 0 + 0) / 4 = 32.
        Assert.Equal(new byte[] { 32, 32, 32, 32 }, chain[16..]);
    }
}
