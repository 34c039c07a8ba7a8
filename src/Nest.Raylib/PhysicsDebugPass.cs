using Nest.Physics;
using Raylib_cs;

namespace Nest.RaylibHost;

/// <summary>
/// The physics debug view (render pass order 2000): while <see cref="PhysicsDebug.visible"/> is on (F3), the
/// outlines of every collider and the contact normals of the last step are drawn over the world, in front of it.
/// </summary>
public sealed class PhysicsDebugPass : IRenderPass
{
    public int order => 2000;

    readonly List<DebugLine> lines = new(1024);

    public void Draw()
    {
        if (!PhysicsDebug.visible || !RenderView.valid) return;
        PhysicsDebug.CollectLines(lines);
        if (lines.Count == 0) return;
        RenderView.Begin3D();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < lines.Count; i++)
        {
            DebugLine l = lines[i];
            Raylib.DrawLine3D(l.from, l.to, WorldRenderer.ToRl(l.color));
        }
        RenderView.End3D();
        lines.Clear();
    }
}
