using System.Numerics;
using System.Runtime.InteropServices;
using Nest.Core;
using Nest.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Nest.RaylibHost;

/// <summary>
/// Draws <see cref="Silhouette"/>s (render pass order 150): the hidden parts of an object in one flat colour over
/// whatever hides them. Each fragment of the object is tested at a single depth, that of the object's point nearest
/// the camera, and drawn only where the world already holds something nearer still: in front of the whole object,
/// so never where the object itself shows, nor where one of its parts only covers another. The hidden pixels take
/// that depth, so each is tinted once however many parts cover it.
/// </summary>
public sealed unsafe class SilhouettePass : IRenderPass, IDisposable
{
    public int order => 150;

    const uint GlLequal = 0x0203, GlGreater = 0x0204;

    const string Fragment = """
        #version 330
        uniform float uDepth;
        uniform vec4 uColor;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = uDepth;
            finalColor = uColor;
        }
        """;

    readonly WorldRenderer world;
    readonly Shader shader;
    readonly int depthLoc, colorLoc;
    RlMaterial material;
    readonly delegate* unmanaged<uint, void> depthFunc;

    public SilhouettePass(WorldRenderer world)
    {
        this.world = world;
        shader = Raylib.LoadShaderFromMemory(Shaders.MaskVertex, Fragment);
        depthLoc = Raylib.GetShaderLocation(shader, "uDepth");
        colorLoc = Raylib.GetShaderLocation(shader, "uColor");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        depthFunc = (delegate* unmanaged<uint, void>)GlFunction("glDepthFunc");
        if (depthFunc == null) Log.Warning("Characters hidden behind scenery cannot be drawn through it: no glDepthFunc.");
    }

    public void Draw()
    {
        IReadOnlyList<Silhouette> silhouettes = Silhouette.visible;
        if (silhouettes.Count == 0 || !RenderView.valid || depthFunc == null) return;
        RenderView.Begin3D();
        // Depth is written at the tested depth too: a pixel passes once, so overlapping parts blend only once.
        depthFunc(GlGreater);
        for (int i = 0; i < silhouettes.Count; i++)
        {
            Silhouette s = silhouettes[i];
            if (s.color.a <= 0f) continue;
            List<MeshRenderer> renderers = s.renderers;
            if (!VisibleBounds(renderers, out Bounds bounds)) continue;
            float depth = OutlinePass.NearestDepth(bounds, RenderView.viewProjection);
            var c = new Vector4(s.color.r, s.color.g, s.color.b, s.color.a);
            Raylib.SetShaderValue(shader, depthLoc, &depth, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, colorLoc, &c, ShaderUniformDataType.Vec4);
            for (int k = 0; k < renderers.Count; k++)
            {
                MeshRenderer r = renderers[k];
                if (!RenderView.IsVisible(r.bounds)) continue;
                GpuMesh g = world.MeshFor(r.mesh!);
                Matrix4x4 t = Matrix4x4.Transpose(r.transform.localToWorldMatrix);
                foreach (Raylib_cs.Mesh part in g.parts) Raylib.DrawMesh(part, material, t);
            }
        }
        Rlgl.DrawRenderBatchActive();
        depthFunc(GlLequal);
        RenderView.End3D();
    }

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

    /// <summary>An OpenGL 1.0 entry point, exported by the system's GL library itself on every desktop.</summary>
    static nint GlFunction(string name)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string library in libraries)
        {
            if (NativeLibrary.TryLoad(library, out nint handle) && NativeLibrary.TryGetExport(handle, name, out nint f)) return f;
        }
        return 0;
    }

    public void Dispose()
    {
        material.Shader = default;
        Raylib.UnloadShader(shader);
    }
}
