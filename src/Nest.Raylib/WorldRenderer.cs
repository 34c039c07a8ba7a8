using System.Numerics;
using System.Runtime.CompilerServices;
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
/// Draws the 3D world (render pass order 0): opaque meshes (movable ones, then static ones merged into batches per
/// material and area), blob shadows on the ground, the sky behind it all, then transparent meshes from back to
/// front. Meshes are uploaded once per <see cref="Mesh.version"/> and culled by their bounds.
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
    readonly List<int> opaqueKey = new();
    int[] opaqueOrder = new int[64];
    readonly Comparison<int> byMaterial;
    readonly Comparison<int> byDistance;
    readonly Comparison<int> nearFirst;
    int[] batchOrder = new int[64];
    float[] batchDistance = new float[64];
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

    public WorldRenderer()
    {
        litPlain = new LitShader(Shaders.Variant(Shaders.LitVertex, false), Shaders.Variant(Shaders.LitFragment, false));
        litTextured = new LitShader(Shaders.Variant(Shaders.LitVertex, true), Shaders.Variant(Shaders.LitFragment, true));
        lit = litPlain;
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit.shader;
        shadowShader = Raylib.LoadShaderFromMemory(Shaders.Variant(Shaders.LitVertex, true), Shaders.ShadowFragment);
        shadowColorLoc = Raylib.GetShaderLocation(shadowShader, "uColor");
        shadowMvpLoc = Raylib.GetShaderLocation(shadowShader, "mvp");
        whiteTexture = material.Maps[0].Texture;
        skyShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        skyTopLoc = Raylib.GetShaderLocation(skyShader, "uTop");
        skyHorizonLoc = Raylib.GetShaderLocation(skyShader, "uHorizon");
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = skyShader;
        byMaterial = (a, b) => opaqueKey[a] != opaqueKey[b] ? opaqueKey[a].CompareTo(opaqueKey[b]) : a.CompareTo(b);
        byDistance = (a, b) => transparentDistance[b].CompareTo(transparentDistance[a]);
        nearFirst = (a, b) => batchDistance[a].CompareTo(batchDistance[b]);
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

        // Opaque: movable things first, then the static batches near to far. Big static ground drawn last
        // finds much of itself already covered, and the depth test skips those pixels before shading them.
        lastMaterial = null;
        transparent.Clear();
        transparentDistance.Clear();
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
                transparentDistance.Add(Vector3.DistanceSquared(bounds.center, RenderView.cameraPosition));
                continue;
            }
            opaque.Add(r);
            opaqueKey.Add(RuntimeHelpers.GetHashCode(m));
        }
        // Grouped by material: each switch costs the rasterizer a fresh fragment state, and one character alone may
        // otherwise switch four times. Materials whose keys collide merely interleave.
        if (opaqueOrder.Length < opaque.Count) opaqueOrder = new int[opaque.Count * 2];
        for (int i = 0; i < opaque.Count; i++) opaqueOrder[i] = i;
        opaqueOrder.AsSpan(0, opaque.Count).Sort(byMaterial);
        for (int k = 0; k < opaque.Count; k++)
        {
            MeshRenderer r = opaque[opaqueOrder[k]];
            SetMaterial(r.sharedMaterial ?? DefaultMaterial);
            DrawParts(MeshFor(r.mesh!).parts, r.transform.localToWorldMatrix, ref calls);
        }
        opaque.Clear();
        opaqueKey.Clear();
        if (flushInParts) FxaaPass.Flush();
        int visibleBatches = 0;
        if (batchOrder.Length < batches.Count) batchOrder = new int[batches.Count * 2];
        if (batchDistance.Length < batches.Count) batchDistance = new float[batches.Count * 2];
        for (int i = 0; i < batches.Count; i++)
        {
            if (!RenderView.IsVisible(batches[i].bounds)) continue;
            batchDistance[i] = Vector3.DistanceSquared(batches[i].bounds.center, RenderView.cameraPosition);
            batchOrder[visibleBatches++] = i;
        }
        batchOrder.AsSpan(0, visibleBatches).Sort(nearFirst);
        for (int k = 0; k < visibleBatches; k++)
        {
            StaticBatch b = batches[batchOrder[k]];
            SetMaterial(b.material);
            DrawParts(b.mesh.parts, Matrix4x4.Identity, ref calls);
        }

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

    void DrawSky()
    {
        Color horizon = RenderView.skyColor;
        // A little deeper overhead than at the horizon, where the fog meets it.
        var top = new Vector3(horizon.r * 0.78f, horizon.g * 0.86f, MathF.Min(1f, horizon.b * 1.02f));
        var low = new Vector3(horizon.r, horizon.g, horizon.b);
        Raylib.SetShaderValue(skyShader, skyTopLoc, &top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, skyHorizonLoc, &low, ShaderUniformDataType.Vec3);
        skyQuad ??= GpuMesh.Upload(
            [new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0)],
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
        fixed (byte* p = t.pixels)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            made = Raylib.LoadTextureFromImage(img);
        }
        if (t.smooth)
        {
            Raylib.GenTextureMipmaps(ref made);
            Raylib.SetTextureFilter(made, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(made, TextureFilter.Point);
        }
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
        readonly int color, emission, smoothness, unlit, sunDir, sunColor, sky, groundAmb, rimColor, rimStrength, camera, fogColor, fogRange;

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
