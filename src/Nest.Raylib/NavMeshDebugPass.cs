using Nest.Navigation;
using Raylib_cs;

namespace Nest.RaylibHost;

/// <summary>
/// The navigation debug view (F4, render pass order 2000): the mesh rectangles, the agents' paths and the
/// carving obstacles as lines over the world, depth tested so walls still hide what lies behind them.
/// </summary>
public sealed class NavMeshDebugPass : IRenderPass
{
    public int order => 2000;

    readonly List<NavMeshDebug.Line> lines = new();

    public void Draw()
    {
        if (!NavMeshDebug.visible || !RenderView.valid) return;
        NavMeshDebug.CollectLines(lines);
        if (lines.Count == 0) return;
        RenderView.Begin3D();
        for (int i = 0; i < lines.Count; i++)
        {
            NavMeshDebug.Line l = lines[i];
            Raylib.DrawLine3D(l.from, l.to, WorldRenderer.ToRl(l.color));
        }
        RenderView.End3D();
    }
}
