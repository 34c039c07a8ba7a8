/*
 * Checks that the registered models, skins and hats load, have sound meshes and keep the child
 * names, child order and pivots they are looked up by. Most tests open a headless scene with
 * NewHost, copy templates into it with Spawn, and step frames where components must react to a
 * change before the result is read. Models.RegisterAll runs before those paths are loaded; the
 * gallery test registers and loads its own scene instead. The test of turned plates works on bare
 * meshes and needs no host.
 */
using System.Numerics;
using Brood.Art;
using Brood.Characters;
using Brood.DevTools;
using Nest.Core;
using Nest.Hosting;
using Nest.Rendering;

namespace Brood.Tests.Art;

public class ModelTests
{
    public static IEnumerable<object[]> TemplatePaths()
    {
        // The test runner reads this list before a test body runs, so registration has to happen
        // here too, not only in NewHost; otherwise the list could still be empty.
        Models.RegisterAll();
        foreach (string p in Models.templates) yield return [p];
    }

    static GameObject Spawn(string path)
    {
        // A path with no template fails here, at the load, and not later as a null reference.
        // Tests turn and recolour the copy, not the template.
        GameObject? template = Resources.Load<GameObject>(path);
        Assert.NotNull(template);
        return NestObject.Instantiate(template);
    }

    static HeadlessHost NewHost()
    {
        Models.RegisterAll();
        var host = new HeadlessHost();
        host.LoadScene("models", _ => { });
        return host;
    }

    [Theory]
    [MemberData(nameof(TemplatePaths))]
    public void Template_instantiates_with_sound_meshes(string path)
    {
        using HeadlessHost host = NewHost();
        GameObject go = Spawn(path);
        host.Step(2);

        MeshRenderer[] renderers = go.GetComponentsInChildren<MeshRenderer>(true);
        // The empty hat is a valid template with nothing to draw, so it returns before the check
        // that at least one renderer exists.
        if (path == Models.HatPath(Models.NoHat))
        {
            Assert.Empty(renderers);
            return;
        }
        Assert.NotEmpty(renderers);
        foreach (MeshRenderer r in renderers)
        {
            string where = $"{path} / {r.gameObject.name}";
            Assert.True(r.sharedMaterial != null, where + ": no material");
            Mesh? m = r.mesh;
            Assert.True(m != null && m.vertexCount > 0, where + ": no mesh");
            Assert.Equal(m.vertexCount, m.normals.Length);
            Assert.Equal(m.vertexCount, m.colors.Length);
            Assert.True(m.triangles.Length > 0 && m.triangles.Length % 3 == 0, where + ": triangle list");
            foreach (int i in m.triangles) Assert.InRange(i, 0, m.vertexCount - 1);

            Vector3 size = m.bounds.size;
            Assert.True(float.IsFinite(size.X + size.Y + size.Z), where + ": bounds not finite");
            Assert.True(size.X < 8f && size.Y < 8f && size.Z < 8f, $"{where}: bounds {size} too large");
            // The extents are summed so that a flat mesh, with no thickness along one axis, still
            // passes.
            Assert.True(size.X + size.Y + size.Z > 0.02f, $"{where}: bounds {size} empty");

            foreach (Vector3 n in m.normals)
                Assert.True(MathF.Abs(n.Length() - 1f) < 1e-3f, $"{where}: normal {n} not unit");

            // Faces must wind counter-clockwise around their vertex normals, or the renderer culls them.
            int faces = 0, agreeing = 0;
            for (int t = 0; t < m.triangles.Length; t += 3)
            {
                Vector3 a = m.vertices[m.triangles[t]], b = m.vertices[m.triangles[t + 1]], c = m.vertices[m.triangles[t + 2]];
                Vector3 face = Vector3.Cross(b - a, c - a);
                // The cross product's length is twice the area, so this skips slivers below about
                // 5e-8 square units, whose direction is mostly rounding error.
                if (face.LengthSquared() < 1e-14f) continue;
                Vector3 avg = m.normals[m.triangles[t]] + m.normals[m.triangles[t + 1]] + m.normals[m.triangles[t + 2]];
                faces++;
                if (Vector3.Dot(face, avg) > 0f) agreeing++;
            }
            // Up to two per cent may disagree: of 100 counted faces at least 98 must agree, while
            // of 10 every one must, since 9 is below 9.8.
            Assert.True(agreeing >= faces * 0.98f, $"{where}: {faces - agreeing} of {faces} faces wind against their normals");
        }
    }

    [Fact]
    public void Skins_and_hats_are_registered_under_their_shop_ids()
    {
        Models.RegisterAll();
        using var host = new HeadlessHost();
        // The ids are spelled out, not taken from Models, so a changed id fails here instead of
        // following the constant. Extra skins in Models.skins do not fail the test.
        string[] skins = ["WHITE_CHICKEN", "BROWN_CHICKEN", "BLACK_CHICKEN", "GOLDEN_CHICKEN", "SPECKLED_CHICKEN", "BLUE_CHICKEN"];
        foreach (string id in skins)
        {
            Material? m = Resources.Load<Material>(Models.SkinPath(id));
            Assert.True(m != null, id);
            Assert.Equal(id, m.name);
            Assert.Contains(Models.SkinPath(id), Models.skins);
        }
        string[] hats = ["NO_HAT", "TOP_HAT", "CROWN", "CAP", "PARTY_HAT", "FLOWER"];
        foreach (string id in hats)
        {
            Assert.NotNull(Resources.Load<GameObject>(Models.HatPath(id)));
            Assert.Contains(Models.HatPath(id), Models.hats);
        }
        // Skins are looks only; two skins never share one material object.
        Assert.NotSame(Resources.Load<Material>(Models.SkinPath("WHITE_CHICKEN")), Resources.Load<Material>(Models.SkinPath("BLUE_CHICKEN")));
    }

    [Fact]
    public void Hen_wears_a_swapped_skin_everywhere_and_hats_on_her_head_bone()
    {
        using HeadlessHost host = NewHost();
        GameObject hen = Spawn(Models.Hen);
        host.Step();
        Transform? head = hen.transform.Find("Body/Head");
        Assert.NotNull(head);
        MeshRenderer body = hen.transform.Find("Body")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(Models.WhiteSkin, body.sharedMaterial!.name);
        MeshRenderer speckles = hen.transform.Find("Body/Speckles")!.GetComponent<MeshRenderer>()!;
        Assert.False(speckles.enabled);
        // Hidden parts cost nothing: the renderer never sees them.
        Assert.DoesNotContain(speckles, MeshRenderer.visible);

        // What the customisation does: set the body renderer's material and nothing else.
        Material golden = Resources.Load<Material>(Models.SkinPath("GOLDEN_CHICKEN"))!;
        // Only the body is set; the step that follows lets the hen carry the material to her head
        // and wings, which is why those parts are read after it.
        body.material = golden;
        host.Step();
        foreach (string part in (string[])["Body/Head", "Body/WingL", "Body/WingR"])
            Assert.Same(golden, hen.transform.Find(part)!.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.False(speckles.enabled);

        // The speckles are a renderer of their own, off for the white and golden skins and on for
        // this one, so it must also be back in the visible list.
        body.material = Resources.Load<Material>(Models.SkinPath(Models.SpeckledSkin))!;
        host.Step();
        Assert.True(speckles.enabled);
        Assert.Contains(speckles, MeshRenderer.visible);
        // The face keeps its own colours whatever the skin.
        Assert.NotSame(body.sharedMaterial, head.Find("Face")!.GetComponent<MeshRenderer>()!.sharedMaterial);

        // Each hat, made a child of the head bone, sits on top of the head and turns with it; most hide the comb.
        MeshRenderer comb = head.Find("Comb")!.GetComponent<MeshRenderer>()!;
        MeshRenderer face = head.Find("Face")!.GetComponent<MeshRenderer>()!;
        Assert.True(comb.enabled && !face.enabled);
        foreach (string path in Models.hats)
        {
            if (path == Models.HatPath(Models.NoHat)) continue;
            GameObject hat = NestObject.Instantiate(Resources.Load<GameObject>(path)!, head);
            MeshRenderer r = hat.GetComponent<MeshRenderer>()!;
            host.Step();
            Assert.Equal(!hat.GetComponent<HatFit>()!.coversComb, comb.enabled);
            // The comb is drawn together with the face, so exactly one of the two shows.
            Assert.NotEqual(comb.enabled, face.enabled);
            // Heights are measured from the head bone's pivot: the hat must reach more than 0.08
            // above it and start no lower than 0.05 below it.
            Assert.True(r.bounds.max.Y > head.position.Y + 0.08f, path + " does not rise above the head");
            Assert.True(r.bounds.min.Y > head.position.Y - 0.05f, path + " sinks into the face");
            Vector3 before = hat.transform.position;
            // No step runs while the head is turned, so the hat's new position comes from the
            // parent link alone. The turn is undone at once, since the next hat is measured on an
            // unturned head.
            head.localRotation = Quat.Euler(0, 90, 0);
            Vector3 turned = hat.transform.position;
            head.localRotation = Quaternion.Identity;
            // Turning the new offset back by 90 degrees must give the old one: (0.1, 0.2, 0)
            // becomes (0, 0.2, -0.1) and comes back.
            Assert.True(Vector3.Distance(before - head.position, Vector3.Transform(turned - head.position, Quat.Euler(0, -90, 0))) < 1e-3f, path);
            // The hat goes at once, before the step, so the hen finds a bare head and shows the
            // comb again; the next hat then starts alone.
            NestObject.DestroyImmediate(hat);
            host.Step();
            Assert.True(comb.enabled, path + " left the comb hidden");
        }
    }

    [Fact]
    public void Cage_door_turns_about_its_hinge_and_swings_outwards()
    {
        using HeadlessHost host = NewHost();
        GameObject cage = Spawn(Models.Cage);
        Transform door = cage.transform.Find("Door")!;
        Mesh mesh = door.GetComponent<MeshRenderer>()!.mesh!;
        // The pivot is one edge of the door: its mesh spans +X from the hinge line, across the front.
        Assert.InRange(mesh.bounds.min.X, -0.05f, 0.01f);
        Assert.True(mesh.bounds.max.X > 0.8f);
        Assert.True(door.localPosition.X < -0.4f && door.localPosition.Z > 0.4f, "hinge on the front-left post");

        Vector3 farEdge = new(mesh.bounds.max.X, 0.3f, 0f);
        Vector3 hinge = door.TransformPoint(new Vector3(0, 0.3f, 0));
        Vector3 closedEdge = door.TransformPoint(farEdge);
        // A turn of -90 degrees about Y takes local +X to +Z, so an edge 0.9 from the hinge moves
        // from 0.9 beside it to 0.9 in front of it. The hinge point lies on the axis and must not
        // move.
        door.localRotation = Quat.Euler(0, -90, 0);
        Assert.True(Vector3.Distance(hinge, door.TransformPoint(new Vector3(0, 0.3f, 0))) < 1e-4f);
        Vector3 openEdge = door.TransformPoint(farEdge);
        Assert.True(openEdge.Z > closedEdge.Z + 0.8f, "the door opens out of the cage");
        Assert.True(MathF.Abs(openEdge.X - hinge.X) < 0.05f);
    }

    [Fact]
    public void Level_objects_have_the_parts_the_game_looks_for()
    {
        using HeadlessHost host = NewHost();
        // Food: the model is the first child, the part that shrinks away.
        Assert.Equal("Model", Spawn(Models.Cookie).transform.GetChild(0).name);
        // Button: the second renderer in hierarchy order is the cap that shows the state.
        GameObject button = Spawn(Models.PressureButton);
        // The renderers are taken by index, so a part inserted before the cap would shift it from
        // place 1 and fail the test.
        MeshRenderer[] rs = button.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Equal("Top", rs[1].gameObject.name);
        Assert.NotSame(rs[0].sharedMaterial, rs[1].sharedMaterial);
        // Platform: start stop, end stop, moving part, in that order; the part starts at the start stop.
        Transform platform = Spawn(Models.MovingPlatform).transform;
        // Children are read by index, so their order is part of the model, not only their names.
        Assert.Equal(["StartPlane", "EndPlane", "Platform"], new[] { platform.GetChild(0).name, platform.GetChild(1).name, platform.GetChild(2).name });
        Assert.Equal(platform.GetChild(0).position, platform.GetChild(2).position);
        Assert.NotNull(Spawn(Models.Bridge).transform.Find("Deck")?.GetComponent<MeshRenderer>());
        GameObject trap = Spawn(Models.Trap);
        Assert.NotNull(trap.transform.Find("JawL"));
        Assert.NotNull(trap.transform.Find("JawR"));
        // Characters and movable things cast a blob shadow.
        foreach (string path in (string[])[Models.Hen, Models.Chick, Models.Barrel, Models.Crate, Models.Key, Models.Gem, Models.Coin, Models.Cookie])
            Assert.True(Spawn(path).GetComponentInChildren<BlobShadow>() != null, path);
    }

    [Fact]
    public void Turned_plates_close_each_ring_wind_outward_and_leave_creases_open()
    {
        // The second and third ring share radius 0.5 and height 0 and differ in normal and colour,
        // which makes the crease: a band between them would have no area.
        Color plate = Color.white, rim = Color.red;
        // A lid, a crease where the colour changes, a bead over the edge: 1 + 3 rings of 12.
        Mesh m = Lathe.Build("Plate", 12,
            new Lathe.Ring(0f, 0f, Vector2.UnitY, plate),
            new Lathe.Ring(0.5f, 0f, Vector2.UnitY, plate),
            new Lathe.Ring(0.5f, 0f, -Vector2.UnitX, rim),
            new Lathe.Ring(0.55f, 0.05f, Vector2.UnitY, rim));
        Assert.Equal(1 + 3 * 12, m.vertexCount);
        // The lid's fan, then one band of quads: nothing spans the crease.
        Assert.Equal((12 + 12 * 2) * 3, m.triangles.Length);
        for (int t = 0; t < m.triangles.Length; t += 3)
        {
            int a = m.triangles[t], b = m.triangles[t + 1], c = m.triangles[t + 2];
            Vector3 face = Vector3.Cross(m.vertices[b] - m.vertices[a], m.vertices[c] - m.vertices[a]);
            Assert.True(face.LengthSquared() > 1e-10f, $"triangle {t / 3} has no area");
            Assert.True(Vector3.Dot(face, m.normals[a] + m.normals[b] + m.normals[c]) > 0f, $"triangle {t / 3} winds inward");
            Assert.True(m.colors[a] == m.colors[b] && m.colors[b] == m.colors[c], $"triangle {t / 3} crosses the crease");
        }
        // Each ring closes on itself: every side edge of the bead is shared by two triangles.
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.triangles.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = m.triangles[t + k], b = m.triangles[t + (k + 1) % 3];
                // The smaller index goes first, so an edge has one key whichever way each triangle
                // runs along it.
                var key = (Math.Min(a, b), Math.Max(a, b));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        // Vertex 0 is the centre, 1 to 12 the lid's edge, 13 to 24 the bead's inner ring and 25 to
        // 36 its outer one. The pairs checked run from 13-25 to 24-36; a ring left open at the
        // seam would leave an edge with a count of 1.
        int ring = 1 + 12;
        for (int s = 0; s < 12; s++)
            Assert.Equal(2, edges.GetValueOrDefault((ring + s, ring + 12 + s)));

        // A wide stand gets more sides than a narrow one, and its rim reaches past the plate's radius.
        Mesh narrow = GalleryScene.TurntableMesh(0.3f), wide = GalleryScene.TurntableMesh(1.5f);
        Assert.True(wide.vertexCount > narrow.vertexCount);
        Assert.InRange(wide.bounds.max.X, 1.5f, 1.55f);
        Assert.Equal(0f, wide.bounds.min.Y, 4);
    }

    [Fact]
    public void Gallery_shows_every_model_skin_and_hat_in_view()
    {
        GalleryScene.Register();
        using var host = new HeadlessHost();
        host.LoadScene(GalleryScene.Name);
        host.Step(90);
        Assert.DoesNotContain(host.log.entries, e => e.level is LogLevel.Error or LogLevel.Warning);

        Camera? cam = Camera.main;
        Assert.NotNull(cam);
        var expected = new List<string>(Models.templates);
        expected.AddRange(Models.skins);
        foreach (string path in expected)
        {
            // Stands are found by name, so the gallery must call each one "Turntable " followed by
            // the path of what it shows.
            GameObject? stand = GameObject.Find("Turntable " + path);
            Assert.True(stand != null, path + " is missing from the gallery");
            Vector3 s = cam.WorldToScreenPoint(stand.transform.position);
            // Z is checked too, because a point behind the camera can still project to coordinates
            // inside the screen. What is tested is the stand's origin, not its outline.
            Assert.True(s.Z > 0 && s.X > 0 && s.X < Screen.width && s.Y > 0 && s.Y < Screen.height, $"{path} is out of view at {s}");
        }
    }
}
