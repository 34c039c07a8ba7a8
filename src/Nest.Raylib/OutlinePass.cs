using System.Numerics;
using Nest.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Nest.RaylibHost;

/// <summary>
/// Draws <see cref="Outline"/>s (render pass order 200) as an inverted hull: the meshes' back faces, pushed out
/// along smoothed normals by the line width in pixels and filled with the outline colour. The world's depth is
/// kept, so whatever stands in front of an outlined object hides its line too.
/// </summary>
public sealed unsafe class OutlinePass : IRenderPass, IDisposable
{
    public int order => 200;

    readonly WorldRenderer world;
    readonly Shader shader;
    readonly int colorLoc, screenLoc, widthLoc;
    RlMaterial material;

    public OutlinePass(WorldRenderer world)
    {
        this.world = world;
        shader = Raylib.LoadShaderFromMemory(Shaders.OutlineVertex, Shaders.FlatFragment);
        colorLoc = Raylib.GetShaderLocation(shader, "uColor");
        screenLoc = Raylib.GetShaderLocation(shader, "uScreen");
        widthLoc = Raylib.GetShaderLocation(shader, "uWidth");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public void Draw()
    {
        IReadOnlyList<Outline> outlines = Outline.visible;
        if (outlines.Count == 0 || !RenderView.valid) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        RenderView.Begin3D();
        Rlgl.SetCullFace(RenderView.CullGlBack);
        var screen = new Vector2(w, h);
        Raylib.SetShaderValue(shader, screenLoc, &screen, ShaderUniformDataType.Vec2);
        for (int i = 0; i < outlines.Count; i++)
        {
            Outline o = outlines[i];
            float px = o.PixelWidth(h);
            if (px <= 0f || o.color.a <= 0f) continue;
            var c = new Vector4(o.color.r, o.color.g, o.color.b, o.color.a);
            Raylib.SetShaderValue(shader, colorLoc, &c, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, widthLoc, &px, ShaderUniformDataType.Float);
            List<MeshRenderer> renderers = o.renderers;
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

    public void Dispose()
    {
        material.Shader = default;
        Raylib.UnloadShader(shader);
    }
}
