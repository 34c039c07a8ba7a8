/*
 * Checks the line drawings of the physics and navigation debug views. One test switches the
 * physics view with F3 and counts the collected lines by color. The other registers a script as a
 * line source and checks that both views ask it for lines only while it is enabled. Lines are
 * collected straight into lists, so nothing has to be rendered.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Physics;

namespace Nest.Tests.Physics;

public class DebugViewTests
{
    [Fact]
    public void F3ShowsOutlinesOfEveryColliderAndTheContacts()
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        var crate = Make.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Make.Body(crate);
        Make.Box("Zone", new Vector3(3, 0.5f, 0), Vector3.One).isTrigger = true;
        Make.Controller(new Vector3(-3, 0.05f, 0));
        host.Advance(0.5);

        Assert.False(PhysicsDebug.visible);
        // The key is down for one step and up for the next, a single press that must switch the
        // view on.
        host.input.Hold(KeyCode.F3);
        host.Step();
        host.input.Release(KeyCode.F3);
        host.Step();
        Assert.True(PhysicsDebug.visible);

        var lines = new List<DebugLine>();
        PhysicsDebug.CollectLines(lines);
        // A box has 12 edges, so 12 lines of a color mean exactly one box: the ground, the crate
        // and the zone in turn.
        Assert.Equal(12, lines.Count(l => l.color == PhysicsDebug.staticColor));
        Assert.Equal(12, lines.Count(l => l.color == PhysicsDebug.dynamicColor));
        Assert.Equal(12, lines.Count(l => l.color == PhysicsDebug.triggerColor));
        Assert.True(lines.Count(l => l.color == PhysicsDebug.controllerColor) > 20);
        // The crate rests on flat ground, so its contacts are expected to be drawn as lines that
        // rise or drop by more than 0.25.
        Assert.Contains(lines, l => l.color == PhysicsDebug.contactColor && MathF.Abs(l.to.Y - l.from.Y) > 0.25f);
    }

    /// <summary>Draws a line of its own in each view, upwards in the physics view and sideways in the navigation one.</summary>
    sealed class Marker : Script, IDebugLineSource
    {
        /// <summary>
        /// Counts the requests for lines, so a test can tell being asked from having its line show
        /// up.
        /// </summary>
        public int asked;

        protected override void OnEnable() => DebugLines.Add(this);

        protected override void OnDisable() => DebugLines.Remove(this);

        public void AppendDebugLines(DebugView view, List<DebugLines.Segment> lines)
        {
            asked++;
            Vector3 p = transform.position;
            lines.Add(new DebugLines.Segment(p, p + (view == DebugView.Physics ? Vector3.UnitY : Vector3.UnitX), Color.red));
        }
    }

    [Fact]
    public void ScriptsDrawIntoBothViewsWhileTheyAreEnabled()
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        var go = new GameObject("Marker");
        go.transform.position = new Vector3(2, 0, 1);
        Marker marker = go.AddComponent<Marker>();
        Nest.Navigation.NavMesh.Bake();
        host.Step();

        var physics = new List<DebugLine>();
        PhysicsDebug.CollectLines(physics);
        Assert.Contains(new DebugLine(new Vector3(2, 0, 1), new Vector3(2, 1, 1), Color.red), physics);
        var navigation = new List<Nest.Navigation.NavMeshDebug.Line>();
        Nest.Navigation.NavMeshDebug.CollectLines(navigation);
        Assert.Contains(new Nest.Navigation.NavMeshDebug.Line(new Vector3(2, 0, 1), new Vector3(3, 0, 1), Color.red), navigation);
        // Each of the two CollectLines calls asked once; the step before them asked for nothing.
        Assert.Equal(2, marker.asked);

        marker.enabled = false;
        // The list still holds the red line from the first collection, so the check below also
        // needs CollectLines to empty it first.
        PhysicsDebug.CollectLines(physics);
        Assert.DoesNotContain(physics, l => l.color == Color.red);
        Assert.Equal(2, marker.asked);
    }
}
