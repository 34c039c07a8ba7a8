using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nest.RaylibHost;

public enum AntialiasMode { None, Msaa, Fxaa }

/// <summary>
/// Smooth edges without multisampling, when asked for (<see cref="AntialiasSetting.Fxaa"/>, or where a display
/// has no multisampled buffers): the world is drawn into an off-screen image and smoothed by one fast
/// approximate antialiasing pass before the interface is drawn on top. Graphics cards multisample (4x) instead,
/// for next to nothing; a software rasterizer draws unsmoothed by default, as even this pass costs it several
/// milliseconds a frame.
/// </summary>
public sealed unsafe class FxaaPass : IRenderPass, IDisposable
{
    /// <summary>After the world, particles and outlines; before the interface.</summary>
    public int order => 900;

    readonly Shader shader;
    readonly int invSizeLoc;
    RenderTexture2D target;
    bool begun;

    public FxaaPass()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.FxaaFragment);
        invSizeLoc = Raylib.GetShaderLocation(shader, "uInvSize");
    }

    /// <summary>Starts drawing the world into the off-screen image (the world pass calls it first thing).</summary>
    public void Begin()
    {
        // A minimised window can report a size of zero.
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(target);
        begun = true;
    }

    public void Draw()
    {
        if (!begun) return;
        begun = false;
        Raylib.EndTextureMode();
        var inv = new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height);
        Raylib.SetShaderValue(shader, invSizeLoc, &inv, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(shader);
        // Render textures are stored bottom-up: flip while copying.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadShader(shader);
    }

    /// <summary>The name of the OpenGL renderer of the current context, or null where it can't be read.</summary>
    public static string? RendererName()
    {
        try
        {
            byte* s = OperatingSystem.IsLinux() ? LinuxGl.glGetString(GlRenderer) : null;
            return s == null ? null : Marshal.PtrToStringAnsi((nint)s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True for Mesa's and Google's processor-only rasterizers.</summary>
    public static bool IsSoftware(string? renderer)
        => renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
                                renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
                                renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
                                renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Hands what was drawn so far to the rasterizer without waiting for it. A software rasterizer only starts
    /// filling pixels at a flush, so flushing mid-frame lets its threads fill while the frame goes on being sent.
    /// </summary>
    public static void Flush()
    {
        if (OperatingSystem.IsLinux()) LinuxGl.glFlush();
    }

    const uint GlRenderer = 0x1F01;

    static class LinuxGl
    {
        [DllImport("libGL.so.1")]
        public static extern byte* glGetString(uint name);

        [DllImport("libGL.so.1")]
        public static extern void glFlush();
    }
}
