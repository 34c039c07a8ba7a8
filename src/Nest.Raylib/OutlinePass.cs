using System.Numerics;
using Nest.Core;
using Nest.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Nest.RaylibHost;

/// <summary>
/// Draws <see cref="Outline"/>s (render pass order 200) round the outlined object's silhouette. First the object
/// is drawn as a mask: its pixels only, colour off, at a depth just in front of the whole object. Then comes an
/// inverted hull: the meshes' back faces, pushed out along smoothed normals by the line width in pixels and filled
/// with the outline colour. The mask keeps the hull of one part (a wing) off the object's other parts (the body),
/// so the line goes round the object and never across it; the world's depth is kept elsewhere, so whatever stands
/// in front of an outlined object hides its line too.
/// </summary>
public sealed unsafe class OutlinePass : IRenderPass, IDisposable
{
    public int order => 200;

    /// <summary>How far in front of the object's nearest point the mask lies, in depth-buffer units: clear of
    /// any hull fragment of the object even at the far end of the depth range.</summary>
    const float MaskMargin = 1e-6f;

    readonly WorldRenderer world;
    readonly Shader shader, maskShader;
    readonly int colorLoc, screenLoc, widthLoc, maskDepthLoc;
    RlMaterial material, maskMaterial;

    public OutlinePass(WorldRenderer world)
    {
        this.world = world;
        shader = Raylib.LoadShaderFromMemory(Shaders.OutlineVertex, Shaders.FlatFragment);
        colorLoc = Raylib.GetShaderLocation(shader, "uColor");
        screenLoc = Raylib.GetShaderLocation(shader, "uScreen");
        widthLoc = Raylib.GetShaderLocation(shader, "uWidth");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        maskShader = Raylib.LoadShaderFromMemory(Shaders.MaskVertex, Shaders.MaskFragment);
        maskDepthLoc = Raylib.GetShaderLocation(maskShader, "uDepth");
        maskMaterial = Raylib.LoadMaterialDefault();
        maskMaterial.Shader = maskShader;
    }

    public void Draw()
    {
        IReadOnlyList<Outline> outlines = Outline.visible;
        if (outlines.Count == 0 || !RenderView.valid) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        RenderView.Begin3D();
        var screen = new Vector2(w, h);
        Raylib.SetShaderValue(shader, screenLoc, &screen, ShaderUniformDataType.Vec2);
        for (int i = 0; i < outlines.Count; i++)
        {
            Outline o = outlines[i];
            float px = o.PixelWidth(h);
            if (px <= 0f || o.color.a <= 0f) continue;
            List<MeshRenderer> renderers = o.renderers;
            if (!VisibleBounds(renderers, out Bounds bounds)) continue;

            // The mask: the object's front faces at one depth nearer than any of it.
            float depth = MathF.Max(0f, NearestDepth(bounds, RenderView.viewProjection) - MaskMargin);
            Raylib.SetShaderValue(maskShader, maskDepthLoc, &depth, ShaderUniformDataType.Float);
            Rlgl.SetCullFace(RenderView.CullGlFront);
            Rlgl.ColorMask(false, false, false, false);
            for (int k = 0; k < renderers.Count; k++)
            {
                MeshRenderer r = renderers[k];
                if (!RenderView.IsVisible(r.bounds)) continue;
                GpuMesh g = world.MeshFor(r.mesh!);
                Matrix4x4 t = Matrix4x4.Transpose(r.transform.localToWorldMatrix);
                foreach (Raylib_cs.Mesh part in g.parts) Raylib.DrawMesh(part, maskMaterial, t);
            }
            Rlgl.ColorMask(true, true, true, true);

            // The hull, which the mask now keeps outside the silhouette.
            var c = new Vector4(o.color.r, o.color.g, o.color.b, o.color.a);
            Raylib.SetShaderValue(shader, colorLoc, &c, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, widthLoc, &px, ShaderUniformDataType.Float);
            Rlgl.SetCullFace(RenderView.CullGlBack);
            for (int k = 0; k < renderers.Count; k++)
            {
                MeshRenderer r = renderers[k];
                if (!RenderView.IsVisible(r.bounds)) continue;
                GpuMesh g = world.MeshFor(r.mesh!);
                g.EnsureSmooth(r.mesh!);
                Matrix4x4 t = Matrix4x4.Transpose(r.transform.localToWorldMatrix);
                foreach (Raylib_cs.Mesh part in g.smoothParts!) Raylib.DrawMesh(part, material, t);
            }
        }
        RenderView.End3D();
    }

    /// <summary>The box round the renderers in view; false when none is.</summary>
    static bool VisibleBounds(List<MeshRenderer> renderers, out Bounds bounds)
    {
        bounds = default;
        bool any = false;
        for (int k = 0; k < renderers.Count; k++)
        {
            Bounds b = renderers[k].bounds;
            if (!RenderView.IsVisible(b)) continue;
            if (any) bounds.Encapsulate(b);
            else bounds = b;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// The depth-buffer value (0 near to 1 far) of the box's point nearest the camera: no point of anything inside
    /// the box is nearer. A box reaching behind the camera gives 0.
    /// </summary>
    internal static float NearestDepth(in Bounds box, in Matrix4x4 viewProjection)
    {
        Vector3 lo = box.min, hi = box.max;
        float nearest = 1f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            Vector4 clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (clip.W <= 1e-6f) return 0f;
            nearest = MathF.Min(nearest, clip.Z / clip.W * 0.5f + 0.5f);
        }
        return Mathf.Clamp01(nearest);
    }

    public void Dispose()
    {
        material.Shader = default;
        maskMaterial.Shader = default;
        Raylib.UnloadShader(shader);
        Raylib.UnloadShader(maskShader);
    }
}
