using System.Numerics;
using Nest.Core;
using Nest.Rendering;
using Raylib_cs;
using Color = Nest.Core.Color;
using Material = Nest.Rendering.Material;
using Mesh = Nest.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Nest.Rendering.Texture2D;

namespace Nest.RaylibHost;

/// <summary>
/// Draws the 3D world (render pass order 0): opaque meshes (movable ones and static ones merged into batches per
/// material and area) from front to back, blob shadows on the ground, the sky behind it all, then transparent
/// meshes from back to front. Meshes are uploaded once per <see cref="Mesh.version"/> and culled by their bounds.
/// </summary>
public sealed unsafe class WorldRenderer : IRenderPass, IDisposable
{
    public int order => 0;

    /// <summary>Frames a mesh may go undrawn before its upload is freed.</summary>
    const int EvictAfterFrames = 600;
    /// <summary>Side of the square areas static geometry is merged by, so batches can still be culled.</summary>
    const float BatchCell = 16f;

    /// <summary>Draw calls made last frame (after culling), for benchmarks and the debug view.</summary>
    public int drawCalls { get; private set; }

    /// <summary>Vertices sent last frame; on a software rasterizer the frame's cost follows it closely.</summary>
    public int verticesDrawn { get; private set; }
    int vertices;

    /// <summary>
    /// Set on a software rasterizer: the opaque meshes are handed over in parts, so its threads fill the first
    /// while the rest is still being sent (otherwise they idle until the frame's end).
    /// </summary>
    public bool flushInParts;

    /// <summary>When set, the world is drawn into its off-screen image, smoothed later in the frame.</summary>
    public FxaaPass? postProcess;

    /// <summary>True when the light is worked out per vertex (slow rasterizers), not per pixel.</summary>
    public bool perVertexLighting { get; }

    readonly LitShader litPlain, litTextured;
    LitShader lit;
    readonly Shader shadowShader;
    readonly int shadowColorLoc, shadowMvpLoc;
    Vector4 shadowColor;
    RlMaterial material;
    readonly Dictionary<Mesh, GpuMesh> meshes = new();
    readonly Dictionary<Texture2D, (RlTexture tex, int version)> textures = new();
    readonly List<StaticBatch> batches = new();
    readonly HashSet<MeshRenderer> batched = new();
    readonly List<MergedMesh> ground = new();
    readonly List<MeshRenderer> transparent = new();
    readonly List<float> transparentDistance = new();
    readonly List<Mesh> evict = new();
    readonly List<MeshRenderer> opaque = new();
    // The frame's opaque draws: a renderer's index in opaque, or the complement (~i) of a batch's index in batches.
    readonly List<int> opaqueDraws = new();
    readonly List<float> opaqueDistance = new();
    int[] opaqueOrder = new int[64];
    readonly Comparison<int> byDistance;
    readonly Comparison<int> nearFirst;
    Material? lastMaterial;
    RlTexture whiteTexture;
    int[] transparentOrder = new int[64];
    int builtStaticVersion = int.MinValue;
    int frame;
    GpuMesh? shadowQuad;
    GpuMesh? skyQuad;
    readonly Shader skyShader;
    readonly int skyTopLoc, skyHorizonLoc;
    RlMaterial skyMaterial;

    /// <param name="perVertexLighting">Light per vertex rather than per pixel: on a software rasterizer the pixels
    /// are most of the frame's cost, and the toy-like models are fine enough that the light looks the same.</param>
    public WorldRenderer(bool perVertexLighting = false)
    {
        this.perVertexLighting = perVertexLighting;
        string vs = perVertexLighting ? Shaders.LitVertexPerVertex : Shaders.LitVertex;
        string fs = perVertexLighting ? Shaders.LitFragmentPerVertex : Shaders.LitFragment;
        litPlain = new LitShader(Shaders.Variant(vs, false), Shaders.Variant(fs, false));
        litTextured = new LitShader(Shaders.Variant(vs, true), Shaders.Variant(fs, true));
        lit = litPlain;
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.shader;
        shadowShader = Raylib.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        shadowColorLoc = Raylib.GetShaderLocation(shadowShader, "uColor");
        shadowMvpLoc = Raylib.GetShaderLocation(shadowShader, "mvp");
        whiteTexture = material.Maps[0].Texture;
        skyShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        skyTopLoc = Raylib.GetShaderLocation(skyShader, "uTop");
        skyHorizonLoc = Raylib.GetShaderLocation(skyShader, "uHorizon");
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = skyShader;
        byDistance = (a, b) => transparentDistance[b].CompareTo(transparentDistance[a]);
        // Ties keep the order found, so equally near draws do not swap from frame to frame.
        nearFirst = (a, b) => opaqueDistance[a] != opaqueDistance[b] ? opaqueDistance[a].CompareTo(opaqueDistance[b]) : a.CompareTo(b);
    }

    public void Draw()
    {
        frame++;
        postProcess?.Begin();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!RenderView.Capture(w, h))
        {
            Raylib.ClearBackground(ToRl(new Color(0.55f, 0.8f, 0.95f)));
            drawCalls = 0;
            return;
        }
        Raylib.ClearBackground(ToRl(RenderView.skyColor));
        if (MeshRenderer.staticVersion != builtStaticVersion) RebuildStatic();

        RenderView.Begin3D();
        litPlain.SetFrame();
        litTextured.SetFrame();
        view = Rlgl.GetMatrixModelview();
        projection = Rlgl.GetMatrixProjection();
        int calls = 0;
        vertices = 0;

        // Opaque, movable and static alike, nearest first: whatever lies behind something already drawn fails the
        // depth test before it is shaded, which on a software rasterizer is most of the saving.
        lastMaterial = null;
        transparent.Clear();
        transparentDistance.Clear();
        Vector3 eye = RenderView.cameraPosition;
        IReadOnlyList<MeshRenderer> all = MeshRenderer.visible;
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer r = all[i];
            if (r.mesh == null || batched.Contains(r)) continue;
            Material m = r.sharedMaterial ?? DefaultMaterial;
            Bounds bounds = r.bounds;
            if (!RenderView.IsVisible(bounds)) continue;
            if (m.transparent)
            {
                transparent.Add(r);
                transparentDistance.Add(Vector3.DistanceSquared(bounds.center, eye));
                continue;
            }
            opaqueDraws.Add(opaque.Count);
            opaqueDistance.Add(NearestDistanceSquared(bounds, eye));
            opaque.Add(r);
        }
        for (int i = 0; i < batches.Count; i++)
        {
            if (!RenderView.IsVisible(batches[i].bounds)) continue;
            opaqueDraws.Add(~i);
            opaqueDistance.Add(NearestDistanceSquared(batches[i].bounds, eye));
        }
        int count = opaqueDraws.Count;
        if (opaqueOrder.Length < count) opaqueOrder = new int[count * 2];
        for (int i = 0; i < count; i++) opaqueOrder[i] = i;
        opaqueOrder.AsSpan(0, count).Sort(nearFirst);
        // Handed to a software rasterizer in two halves, so its threads fill the near half while the far one is sent.
        int flushAt = flushInParts ? count / 2 : -1;
        for (int k = 0; k < count; k++)
        {
            if (k == flushAt && k > 0) FxaaPass.Flush();
            int d = opaqueDraws[opaqueOrder[k]];
            if (d >= 0)
            {
                MeshRenderer r = opaque[d];
                SetMaterial(r.sharedMaterial ?? DefaultMaterial);
                DrawParts(MeshFor(r.mesh!).parts, r.transform.localToWorldMatrix, ref calls);
            }
            else
            {
                StaticBatch b = batches[~d];
                SetMaterial(b.material);
                DrawParts(b.mesh.parts, Matrix4x4.Identity, ref calls);
            }
        }
        opaque.Clear();
        opaqueDraws.Clear();
        opaqueDistance.Clear();

        EndMeshes();
        DrawShadows(ref calls);
        DrawSky();

        // Transparent, far to near, reading depth but not writing it.
        if (transparent.Count > 0)
        {
            if (transparentOrder.Length < transparent.Count) transparentOrder = new int[transparent.Count * 2];
            for (int i = 0; i < transparent.Count; i++) transparentOrder[i] = i;
            // Sorting a span with a ready-made comparison allocates nothing (an IComparer would cost a delegate per sort).
            transparentOrder.AsSpan(0, transparent.Count).Sort(byDistance);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int k = 0; k < transparent.Count; k++)
            {
                MeshRenderer r = transparent[transparentOrder[k]];
                Material m = r.sharedMaterial ?? DefaultMaterial;
                SetMaterial(m);
                DrawParts(MeshFor(r.mesh!).parts, r.transform.localToWorldMatrix, ref calls);
            }
            EndMeshes();
            Rlgl.EnableDepthMask();
        }

        RenderView.End3D();
        drawCalls = calls;
        verticesDrawn = vertices;
        if (frame % EvictAfterFrames == 0) EvictUnused();
    }

    /// <summary>The squared distance from <paramref name="eye"/> to the box's nearest point (0 inside it).</summary>
    internal static float NearestDistanceSquared(in Bounds box, Vector3 eye)
        => Vector3.DistanceSquared(Vector3.Clamp(eye, box.min, box.max), eye);

    void SetMaterial(Material m)
    {
        // Consecutive draws with the same material keep its uniforms (nothing changes a material mid-frame).
        if (ReferenceEquals(m, lastMaterial)) return;
        lastMaterial = m;
        RlTexture? tex = TextureFor(m);
        lit = tex.HasValue ? litTextured : litPlain;
        material.Shader = lit.shader;
        material.Maps[0].Texture = tex ?? whiteTexture;
        lit.SetMaterial(m);
        // The program and texture stay bound from one mesh to the next: switching them per draw makes the
        // software rasterizer redo its fragment state every time.
        Rlgl.EnableShader(lit.shader.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture((tex ?? whiteTexture).Id);
    }

    /// <summary>Unbinds what the mesh draws left bound, before anything drawn the ordinary way.</summary>
    void EndMeshes()
    {
        if (lastMaterial == null) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        lastMaterial = null;
    }

    static readonly Material DefaultMaterial = new("Default", Color.white);

    // The frame's view and projection as the shader wants them (column vectors, as the GL side keeps them).
    Matrix4x4 view, projection;

    void DrawParts(RlMesh[] parts, Matrix4x4 model, ref int calls)
    {
        // The engine's matrices act on row vectors; the shader's act on column vectors, hence the transposes.
        Matrix4x4 modelColumns = Matrix4x4.Transpose(model);
        Matrix4x4 mvp = projection * view * modelColumns;
        if (!Matrix4x4.Invert(model, out Matrix4x4 normal)) normal = Matrix4x4.Identity;
        Rlgl.SetUniformMatrix(lit.modelLoc, modelColumns);
        Rlgl.SetUniformMatrix(lit.normalLoc, normal);
        Rlgl.SetUniformMatrix(lit.mvpLoc, mvp);
        for (int i = 0; i < parts.Length; i++)
        {
            RlMesh part = parts[i];
            Rlgl.EnableVertexArray(part.VaoId);
            Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
            vertices += part.VertexCount;
            calls++;
        }
    }

    /// <summary>Below this screen height (-1 bottom, 1 top) the sky is the horizon colour the frame is cleared with.</summary>
    const float SkyFoot = -0.333f;

    void DrawSky()
    {
        Color horizon = RenderView.skyColor;
        // A little deeper overhead than at the horizon, where the fog meets it.
        var top = new Vector3(horizon.r * 0.78f, horizon.g * 0.86f, MathF.Min(1f, horizon.b * 1.02f));
        var low = new Vector3(horizon.r, horizon.g, horizon.b);
        Raylib.SetShaderValue(skyShader, skyTopLoc, &top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyHorizonLoc, &low, ShaderUniformDataType.Vec3);
        skyQuad ??= GpuMesh.Upload(
            [new Vector3(-1, SkyFoot, 0), new Vector3(1, SkyFoot, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0)],
            [], [], [], [0, 1, 2, 0, 2, 3]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(skyQuad.parts[0], skyMaterial, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ---- meshes and textures ----

    internal GpuMesh MeshFor(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out GpuMesh? g))
        {
            g.lastUsedFrame = frame;
            if (g.version == mesh.version || g.TryUpdate(mesh)) return g;
            g.Dispose();
        }
        g = GpuMesh.Upload(mesh);
        g.lastUsedFrame = frame;
        meshes[mesh] = g;
        return g;
    }

    RlTexture? TextureFor(Material m)
    {
        if (m.texture == null) return null;
        Texture2D? t = Resources.Load<Texture2D>(m.texture);
        if (t == null) return null;
        if (textures.TryGetValue(t, out (RlTexture tex, int version) entry))
        {
            if (entry.version == t.version) return entry.tex;
            Raylib.UnloadTexture(entry.tex);
        }
        RlTexture made;
        int levels = 1;
        byte[] pixels = t.smooth ? Mipmaps.Chain(t.pixels, t.width, t.height, 4, out levels) : t.pixels;
        fixed (byte* p = pixels)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            made = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(made, t.smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        textures[t] = (made, t.version);
        return made;
    }

    void EvictUnused()
    {
        evict.Clear();
        foreach (KeyValuePair<Mesh, GpuMesh> kv in meshes)
            if (frame - kv.Value.lastUsedFrame > EvictAfterFrames) evict.Add(kv.Key);
        foreach (Mesh m in evict)
        {
            meshes[m].Dispose();
            meshes.Remove(m);
        }
    }

    // ---- static batches ----

    sealed class StaticBatch
    {
        public required Material material;
        public required GpuMesh mesh;
        public required MergedMesh merged;
        public required List<MeshRenderer> members;
        public required (Material, int, int) key;
        public Bounds bounds;
    }

    /// <summary>
    /// Regroups the static renderers by material and area. Groups whose members are unchanged keep their merged
    /// mesh, so a crate or a tile disappearing mid-scene only rebuilds its own area.
    /// </summary>
    void RebuildStatic()
    {
        builtStaticVersion = MeshRenderer.staticVersion;
        var previous = new Dictionary<(Material, int, int), StaticBatch>();
        foreach (StaticBatch b in batches) previous[b.key] = b;
        batches.Clear();
        batched.Clear();
        ground.Clear();

        var groups = new Dictionary<(Material, int, int), List<MeshRenderer>>();
        var order = new List<(Material, int, int)>();
        foreach (MeshRenderer r in MeshRenderer.visible)
        {
            if (!r.isStatic || r.mesh == null) continue;
            Material m = r.sharedMaterial ?? DefaultMaterial;
            if (m.transparent) continue;
            var key = KeyOf(m, r.bounds);
            if (!groups.TryGetValue(key, out List<MeshRenderer>? list))
            {
                groups[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(r);
        }
        foreach ((Material, int, int) key in order)
        {
            List<MeshRenderer> list = groups[key];
            if (previous.Remove(key, out StaticBatch? kept) && kept.members.SequenceEqual(list))
            {
                batches.Add(kept);
            }
            else
            {
                kept?.mesh.Dispose();
                MergedMesh merged = MergedMesh.Of(list);
                batches.Add(new StaticBatch
                {
                    material = key.Item1,
                    mesh = GpuMesh.Upload(merged.positions, merged.normals, merged.uv, merged.colors, merged.triangles),
                    merged = merged,
                    members = list,
                    key = key,
                    bounds = merged.bounds,
                });
            }
            foreach (MeshRenderer r in list) batched.Add(r);
        }
        foreach (StaticBatch gone in previous.Values) gone.mesh.Dispose();
        foreach (StaticBatch b in batches) ground.Add(b.merged);
    }

    static (Material, int, int) KeyOf(Material m, Bounds b)
        => (m, (int)MathF.Floor(b.center.X / BatchCell), (int)MathF.Floor(b.center.Z / BatchCell));

    // ---- blob shadows ----

    void DrawShadows(ref int calls)
    {
        IReadOnlyList<BlobShadow> shadows = BlobShadow.visible;
        if (shadows.Count == 0) return;
        shadowQuad ??= GpuMesh.Upload(new MeshBuilder()
            .SetTransform(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Vector3.One)
            .AddQuad(Vector3.Zero, Vector2.One, Color.white).Build("Blob shadow"));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // One program and one quad for every disc; only the colour and the placement change between them.
        Rlgl.EnableShader(shadowShader.Id);
        Rlgl.EnableVertexArray(shadowQuad.parts[0].VaoId);
        shadowColor = new Vector4(-1f);
        for (int i = 0; i < shadows.Count; i++)
        {
            BlobShadow s = shadows[i];
            // An eaten cookie's model has shrunk to nothing: so has its shadow, and it costs no ray.
            float radius = s.shownRadius;
            if (radius <= 0.001f) continue;
            Vector3 from = s.transform.position;
            if (!FindGround(from, s.maxDistance, out Vector3 ground)) continue;
            float height = MathF.Max(0f, from.Y - ground.Y);
            float fade = 1f - Mathf.Clamp01(height / MathF.Max(s.maxDistance, 0.01f));
            float size = radius * 2f * (1f + height * 0.15f);
            var bounds = new Bounds(ground, new Vector3(size, 0.1f, size));
            if (fade <= 0f || !RenderView.IsVisible(bounds)) continue;
            var c = new Vector4(0.12f, 0.13f, 0.22f, s.opacity * fade);
            // Most discs lie on the ground at the same strength; an unchanged colour spares the rasterizer a new state.
            if (c != shadowColor)
            {
                shadowColor = c;
                Raylib.SetShaderValue(shadowShader, shadowColorLoc, &c, ShaderUniformDataType.Vec4);
            }
            Matrix4x4 model = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(ground + new Vector3(0, 0.02f, 0));
            Rlgl.SetUniformMatrix(shadowMvpLoc, projection * view * Matrix4x4.Transpose(model));
            Rlgl.DrawVertexArrayElements(0, shadowQuad.parts[0].TriangleCount * 3, null);
            calls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    bool FindGround(Vector3 from, float maxDistance, out Vector3 point)
    {
        if (BlobShadow.groundProbe != null) return BlobShadow.groundProbe(from, maxDistance, out point);
        // Until physics answers: a ray down against the static geometry.
        return MergedMesh.GroundBelow(ground, from, maxDistance, out point);
    }

    internal static Raylib_cs.Color ToRl(Color c)
        => new((byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        foreach (GpuMesh g in meshes.Values) g.Dispose();
        meshes.Clear();
        foreach (StaticBatch b in batches) b.mesh.Dispose();
        batches.Clear();
        foreach ((RlTexture tex, int _) in textures.Values) Raylib.UnloadTexture(tex);
        textures.Clear();
        shadowQuad?.Dispose();
        skyQuad?.Dispose();
        Raylib.UnloadShader(skyShader);
        material.Shader = default;
        litPlain.Dispose();
        litTextured.Dispose();
        Raylib.UnloadShader(shadowShader);
    }

    // ---- the lit shader's uniforms ----

    sealed class LitShader : IDisposable
    {
        public readonly Shader shader;
        public readonly int mvpLoc, modelLoc, normalLoc;
        readonly int color, emission, smoothness, unlit, sunDir, sunColor, sky, groundAmb, rimColor, rimStrength, camera, depthPlane, fogColor, fogRange;

        public LitShader(string vs, string fs)
        {
            shader = Raylib.LoadShaderFromMemory(vs, fs);
            color = Loc("uColor");
            emission = Loc("uEmission");
            smoothness = Loc("uSmoothness");
            unlit = Loc("uUnlit");
            sunDir = Loc("uSunDir");
            sunColor = Loc("uSunColor");
            sky = Loc("uSkyAmbient");
            groundAmb = Loc("uGroundAmbient");
            rimColor = Loc("uRimColor");
            rimStrength = Loc("uRimStrength");
            camera = Loc("uCameraPos");
            depthPlane = Loc("uDepthPlane");
            fogColor = Loc("uFogColor");
            fogRange = Loc("uFogRange");
            mvpLoc = Loc("mvp");
            modelLoc = Loc("matModel");
            normalLoc = Loc("matNormal");
        }

        int Loc(string name) => Raylib.GetShaderLocation(shader, name);

        public void SetFrame()
        {
            Vec3(sunDir, Vector3.Normalize(RenderSettings.sunDirection));
            Vec3(sunColor, RenderSettings.sunColor);
            Vec3(sky, RenderSettings.ambientSky);
            Vec3(groundAmb, RenderSettings.ambientGround);
            Vec3(rimColor, RenderSettings.rimColor);
            Float(rimStrength, RenderSettings.rimStrength);
            Vec3(camera, RenderView.cameraPosition);
            if (depthPlane >= 0)
            {
                Vector4 plane = RenderView.depthPlane;
                Raylib.SetShaderValue(shader, depthPlane, &plane, ShaderUniformDataType.Vec4);
            }
            Vec3(fogColor, RenderView.skyColor);
            Vector2 range = RenderSettings.fog
                ? new Vector2(RenderSettings.fogStart, RenderSettings.fogEnd)
                : new Vector2(1e9f, 2e9f);
            Raylib.SetShaderValue(shader, fogRange, &range, ShaderUniformDataType.Vec2);
        }

        public void SetMaterial(Material m)
        {
            var c = new Vector4(m.color.r, m.color.g, m.color.b, m.color.a);
            Raylib.SetShaderValue(shader, color, &c, ShaderUniformDataType.Vec4);
            Vec3(emission, m.emission);
            Float(smoothness, m.smoothness);
            Int(unlit, m.unlit ? 1 : 0);
        }

        void Vec3(int loc, Color c)
        {
            var v = new Vector3(c.r, c.g, c.b);
            Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
        }

        void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
        void Float(int loc, float v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Float);
        void Int(int loc, int v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Int);

        public void Dispose() => Raylib.UnloadShader(shader);
    }
}
