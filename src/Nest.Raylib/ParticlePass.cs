using System.Numerics;
using Raylib_cs;

namespace Nest.RaylibHost;

/// <summary>
/// Draws the live particles of every enabled particle system through the main camera, after the world:
/// small camera-facing discs (or low spheres), alpha blended, depth tested against the world but not
/// writing depth, so see-through particles never hide each other. The view is mirrored like the world's.
/// </summary>
public sealed class ParticlePass : IRenderPass
{
    public int order => 100;

    /// <summary>Adds the pass to the window host's list.</summary>
    public static void Register() => RenderPasses.Add(new ParticlePass());

    public unsafe void Draw()
    {
        ParticleSimulation? sim = Engine.FindSystem<ParticleSimulation>();
        Camera? cam = Camera.main;
        if (sim == null || cam == null || sim.all.Count == 0) return;
        if (!AnyParticles(sim)) return;

        Matrix4x4 view = cam.viewMatrix;
        Matrix4x4 proj = MirroredProjection(cam);
        Vector3 right = cam.transform.right;
        Vector3 up = cam.transform.up;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling(); // the mirror turns the winding round
        Rlgl.SetBlendMode(BlendMode.Alpha);

        IReadOnlyList<ParticleSystem> all = sim.all;
        for (int s = 0; s < all.Count; s++)
        {
            ParticleSystem ps = all[s];
            if (!ps.isActiveAndEnabled || ps.particleCount == 0) continue;
            if (ps.drawAsSpheres) DrawSpheres(ps);
            else DrawDiscs(ps, right, up);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
    }

    static bool AnyParticles(ParticleSimulation sim)
    {
        for (int i = 0; i < sim.all.Count; i++)
            if (sim.all[i].particleCount > 0) return true;
        return false;
    }

    // A hexagon reads as round at particle sizes and costs six triangles.
    static readonly (float c, float s)[] hexagon = Make();

    static (float, float)[] Make()
    {
        var h = new (float, float)[7];
        for (int i = 0; i <= 6; i++) h[i] = (MathF.Cos(i * MathF.Tau / 6f), MathF.Sin(i * MathF.Tau / 6f));
        return h;
    }

    static void DrawDiscs(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        Rlgl.Begin(DrawMode.Triangles);
        int n = ps.particleCount;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = ps.GetPosition(i);
            float r = ps.GetSize(i) * 0.5f;
            Nest.Color c = ps.GetColor(i);
            if (c.a <= 0.004f || r <= 0f) continue;
            Rlgl.Color4f(c.r, c.g, c.b, c.a);
            for (int k = 0; k < 6; k++)
            {
                Vector3 a = p + (right * hexagon[k].c + up * hexagon[k].s) * r;
                Vector3 b = p + (right * hexagon[k + 1].c + up * hexagon[k + 1].s) * r;
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
                Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.Vertex3f(b.X, b.Y, b.Z);
            }
        }
        Rlgl.End();
    }

    static void DrawSpheres(ParticleSystem ps)
    {
        int n = ps.particleCount;
        for (int i = 0; i < n; i++)
        {
            Nest.Color c = ps.GetColor(i);
            if (c.a <= 0.004f) continue;
            var rc = new Raylib_cs.Color((byte)(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f),
                (byte)(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f));
            Raylib.DrawSphereEx(ps.GetPosition(i), ps.GetSize(i) * 0.5f, 4, 6, rc);
        }
    }

    /// <summary>An OpenGL perspective from the camera's lens, with x flipped so +X shows on the right when the
    /// camera looks along +Z (row-vector layout, which is the column-major array OpenGL reads).</summary>
    static Matrix4x4 MirroredProjection(Camera cam)
    {
        float n = cam.nearClipPlane, f = cam.farClipPlane;
        float aspect = cam.aspect;
        if (cam.orthographic)
        {
            float h = cam.orthographicSize, w = h * aspect;
            return new Matrix4x4(
                -1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            -t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }
}
