/*
 * Measures the memory allocated by steps of a busy scene and requires that all of it comes from
 * inside Jitter's step. Level builds the scene, in which Roller and Circler keep the barrels and
 * the controller moving so that contacts go on changing. The test first runs a warm-up, then hooks
 * the world's step events and compares the total growth with the part seen between them.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Physics;
using Xunit.Abstractions;

namespace Nest.Tests.Physics;

public class StepAllocationTests(ITestOutputHelper output)
{
    /// <summary>Rolls its barrel with a force that changes direction every two seconds.</summary>
    sealed class Roller : Script
    {
        /// <summary>
        /// Seconds added to the clock, different for each barrel, so that they don't all turn round
        /// in the same step.
        /// </summary>
        public float phase;
        Rigidbody? rb;

        protected override void Start() => rb = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            // The whole number of two-second spans gives the direction: even pushes towards +Z,
            // odd towards -Z. With a phase of 0.37 the first change comes at 1.63 s.
            float sign = ((int)((Time.time + phase) / 2f) & 1) == 0 ? 1f : -1f;
            rb!.AddForce(new Vector3(0, 0, 4f * sign));
        }
    }

    /// <summary>Walks the controller in a wide circle under a constant fall.</summary>
    sealed class Circler : Script
    {
        CharacterController? cc;

        protected override void Start() => cc = GetComponent<CharacterController>();

        protected override void FixedUpdate()
        {
            // The heading turns at 0.5 radians a second and the speed is 2 m/s, so the circle has
            // a radius of 2 / 0.5 = 4 and takes about 12.6 s.
            float a = Time.time * 0.5f;
            cc!.Move(new Vector3(MathF.Cos(a) * 2f, -1f, MathF.Sin(a) * 2f) * Time.fixedDeltaTime);
        }
    }

    /// <summary>
    /// A level-sized scene: 15 x 12 floor tiles and 20 wall blocks (200 static boxes), 10 triggers, 20 barrels
    /// rolling back and forth and a hen-sized controller walking every step.
    /// </summary>
    static void Level()
    {
        for (int x = 0; x < 15; x++)
            for (int z = 0; z < 12; z++)
                Make.Box("Tile", new Vector3(x * 2 - 14, -0.5f, z * 2 - 11), new Vector3(2, 1, 2));
        for (int i = 0; i < 20; i++)
        {
            bool side = i < 10;
            float t = (i % 10) * 3f - 13.5f;
            Make.Box("Wall", side ? new Vector3(i < 5 ? -15.5f : 15.5f, 1, t) : new Vector3(t, 1, i < 15 ? -12.5f : 12.5f),
                side ? new Vector3(1, 2, 3) : new Vector3(3, 2, 1));
        }
        for (int i = 0; i < 10; i++)
            Make.Box("Zone", new Vector3(i * 2.5f - 11, 0.5f, (i % 3) * 6 - 6), new Vector3(1.5f, 1, 1.5f)).isTrigger = true;
        for (int i = 0; i < 20; i++)
        {
            var barrel = new GameObject("Barrel") { tag = "Barrel" };
            // Two rows of ten, 2.5 apart along X. The barrels are 1.2 long and lie along X, so
            // neighbors start with a gap of 1.3 and roll when pushed along Z.
            barrel.transform.position = new Vector3((i % 10) * 2.5f - 11, 0.4f, i < 10 ? -4 : 4);
            var capsule = barrel.AddComponent<CapsuleCollider>();
            capsule.radius = 0.4f;
            capsule.height = 1.2f;
            capsule.direction = 0;
            barrel.AddComponent<Rigidbody>().mass = 2f;
            barrel.AddComponent<Roller>().phase = i * 0.37f;
        }
        var hen = new GameObject("Hen") { tag = "Player" };
        hen.transform.position = new Vector3(0, 0.1f, 0);
        var cc = hen.AddComponent<CharacterController>();
        cc.radius = 0.25f;
        cc.height = 0.8f;
        cc.center = new Vector3(0, 0.4f, 0);
        hen.AddComponent<Circler>();
    }

    [Fact]
    public void LevelSizedStepAllocatesNothingOutsideJitterInSteadyState()
    {
        const int steps = 1500;
        using var host = new HeadlessHost(0.02);
        host.LoadScene("physics level", _ => Level());
        // The warm-up is 30 s of game time, more than two full circles of the controller, so
        // first-time allocations are over before the count starts.
        host.Step(steps);

        long inJitter = 0, before = 0;
        Jitter2.World w = PhysicsWorld.current!.world;
        w.PreStep += _ => before = GC.GetAllocatedBytesForCurrentThread();
        w.PostStep += _ => inJitter += GC.GetAllocatedBytesForCurrentThread() - before;
        // Read after the hooks are attached, so creating them isn't counted. The counter covers
        // the current thread only, as do the readings in the hooks.
        long start = GC.GetAllocatedBytesForCurrentThread();
        host.Step(steps);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        output.WriteLine($"allocated in {steps} steps: {allocated} bytes, {inJitter} of them inside Jitter's step");
        // Jitter allocates a little when more contacts exist at once than ever before; nothing else may.
        Assert.Equal(0, allocated - inJitter);
    }
}
