using System.Numerics;
using Nest.Core;
using Nest.Particles;
using Nest.Rendering;
using Raylib_cs;

namespace Nest.RaylibHost;

/// <summary>
/// Draws the live particles of every enabled particle system through the main camera, after the world:
/// small camera-facing discs (or low spheres), alpha blended, depth tested against the world but not
/// writing depth, so see-through particles never hide each other. It draws in the world's (mirrored) view.
/// </summary>
public sealed class ParticlePass : IRenderPass
{
    public int order => 100;

    public void Draw()
    {
        ParticleSimulation? sim = Engine.FindSystem<ParticleSimulation>();
        Camera? cam = Camera.main;
        if (sim == null || cam == null || !RenderView.valid || !AnyParticles(sim)) return;

        Vector3 right = cam.transform.right;
        Vector3 up = cam.transform.up;
        RenderView.Begin3D();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling(); // discs face the camera either way round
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
        Rlgl.EnableBackfaceCulling();
        RenderView.End3D();
    }

    static bool AnyParticles(ParticleSimulation sim)
    {
        for (int i = 0; i < sim.all.Count; i++)
            if (sim.all[i].particleCount > 0) return true;
        return false;
    }

    // A hexagon reads as round at particle sizes; sent as two quads over its corners (eight corners where six
    // triangles from the centre would send eighteen).
    static readonly (float c, float s)[] hexagon = Make();

    static (float, float)[] Make()
    {
        var h = new (float, float)[6];
        for (int i = 0; i < 6; i++) h[i] = (MathF.Cos(i * MathF.Tau / 6f), MathF.Sin(i * MathF.Tau / 6f));
        return h;
    }

    static void DrawDiscs(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        Rlgl.Begin(DrawMode.Quads);
        int n = ps.particleCount;
        Span<Vector3> corner = stackalloc Vector3[6];
        for (int i = 0; i < n; i++)
        {
            Vector3 p = ps.GetPosition(i);
            float r = ps.GetSize(i) * 0.5f;
            Nest.Core.Color c = ps.GetColor(i);
            if (c.a <= 0.004f || r <= 0f) continue;
            Rlgl.Color4f(c.r, c.g, c.b, c.a);
            for (int k = 0; k < 6; k++) corner[k] = p + (right * hexagon[k].c + up * hexagon[k].s) * r;
            // Corners 0-1-2-3, then 0-3-4-5.
            Vertex(corner[0]);
            Vertex(corner[1]);
            Vertex(corner[2]);
            Vertex(corner[3]);
            Vertex(corner[0]);
            Vertex(corner[3]);
            Vertex(corner[4]);
            Vertex(corner[5]);
        }
        Rlgl.End();
    }

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    static void DrawSpheres(ParticleSystem ps)
    {
        int n = ps.particleCount;
        for (int i = 0; i < n; i++)
        {
            Nest.Core.Color c = ps.GetColor(i);
            if (c.a <= 0.004f) continue;
            var rc = new Raylib_cs.Color((byte)(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f),
                (byte)(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f));
            Raylib.DrawSphereEx(ps.GetPosition(i), ps.GetSize(i) * 0.5f, 4, 6, rc);
        }
    }
}
