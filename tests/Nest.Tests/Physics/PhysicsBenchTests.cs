/*
 * Runs the shared physics benchmark and requires that the measured steps allocate no memory beyond
 * what Jitter's own step does.
 */
using Nest.Physics;
using Xunit.Abstractions;

namespace Nest.Tests.Physics;

public class PhysicsBenchTests(ITestOutputHelper output)
{
    [Fact]
    public void LevelSizedStepAllocatesNothingOutsideJitterInSteadyState()
    {
        long inJitter = 0, before = 0;
        PhysicsBench.Result r = PhysicsBench.Run(warmupSteps: 1500, measuredSteps: 1500, warmedUp: () =>
        {
            Jitter2.World w = PhysicsWorld.current!.world;
            // PreStep notes the thread's allocation count and PostStep adds the growth since, so
            // inJitter sums only what was allocated between the two events.
            w.PreStep += _ => before = GC.GetAllocatedBytesForCurrentThread();
            w.PostStep += _ => inJitter += GC.GetAllocatedBytesForCurrentThread() - before;
        });
        foreach (string line in r.Lines()) output.WriteLine(line);
        output.WriteLine($"allocated inside Jitter's step: {inJitter} bytes in 1500 steps");
        // Jitter allocates a little when more contacts exist at once than ever before; nothing else may.
        Assert.Equal(0, r.allocatedBytes - inJitter);
    }
}
