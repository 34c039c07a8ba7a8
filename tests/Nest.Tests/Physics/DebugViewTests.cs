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
        host.input.Hold(KeyCode.F3);
        host.Step();
        host.input.Release(KeyCode.F3);
        host.Step();
        Assert.True(PhysicsDebug.visible);

        var lines = new List<DebugLine>();
        PhysicsDebug.CollectLines(lines);
        Assert.Equal(12, lines.Count(l => l.color == PhysicsDebug.staticColor));
        Assert.Equal(12, lines.Count(l => l.color == PhysicsDebug.dynamicColor));
        Assert.Equal(12, lines.Count(l => l.color == PhysicsDebug.triggerColor));
        Assert.True(lines.Count(l => l.color == PhysicsDebug.controllerColor) > 20);
        Assert.Contains(lines, l => l.color == PhysicsDebug.contactColor && MathF.Abs(l.to.Y - l.from.Y) > 0.25f);
    }
}
