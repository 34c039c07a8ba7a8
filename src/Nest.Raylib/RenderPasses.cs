namespace Nest.RaylibHost;

/// <summary>
/// A piece of drawing that the window host runs every frame between BeginDrawing and EndDrawing, in order:
/// the 3D world first (order 0), then overlays such as particles (100), outlines (200), the user interface
/// (1000) and debug views (2000).
/// </summary>
public interface IRenderPass
{
    int order { get; }
    void Draw();
}

/// <summary>The passes the window host draws. Parts of the window layer add theirs when the host starts.</summary>
public static class RenderPasses
{
    static readonly List<IRenderPass> passes = new();

    public static IReadOnlyList<IRenderPass> all => passes;

    public static void Add(IRenderPass pass)
    {
        int i = 0;
        while (i < passes.Count && passes[i].order <= pass.order) i++;
        passes.Insert(i, pass);
    }

    public static void Remove(IRenderPass pass) => passes.Remove(pass);

    public static void DrawAll()
    {
        for (int i = 0; i < passes.Count; i++) passes[i].Draw();
    }
}
