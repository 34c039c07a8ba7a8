using Brood.Art;
using Brood.Data;
using Nest.UI;

namespace Brood.Core;

/// <summary>
/// Work the first scene would otherwise do on the window's thread, started on worker threads while the window
/// opens: only what is safe on any thread, the interface's painted pictures (each made once behind its Lazy, which
/// a scene asking early simply waits for) and the records' JSON readers. Nothing here touches a scene.
/// </summary>
public static class AheadOfFirstScene
{
    /// <summary>Starts the work and returns at once; the task ends when all of it is done.</summary>
    public static Task Start() => Task.Run(() => Parallel.Invoke(
        DataJson.Prepare,
        () => _ = GameIcons.cookie,
        () => _ = GameIcons.coin,
        () => _ = GameIcons.gem,
        () => _ = GameIcons.key,
        () => _ = GameIcons.heart,
        PaintShapes));

    static void PaintShapes()
    {
        Sprite[] shapes =
        [
            Shapes.panel, Shapes.button, Shapes.circle, Shapes.ring, Shapes.knob, Shapes.arrowRight, Shapes.arrowLeft,
            Shapes.arrowUp, Shapes.arrowDown, Shapes.check, Shapes.cross, Shapes.star, Shapes.padlock,
        ];
        GC.KeepAlive(shapes);
    }
}
