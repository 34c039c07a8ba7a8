using System.Diagnostics;
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Physics;

namespace Bench;

/// <summary>
/// A level-sized physics scene: 200 static boxes (floor tiles and walls), 20 capsules rolling back and forth,
/// 10 triggers and one capsule controller walking every step. Prints physics.step_us (against raw Jitter2 on
/// the same scene), physics.controller_move_us (against one raw capsule sweep), physics.step_ratio and
/// physics.step_alloc_bytes.
/// </summary>
public static class PhysicsBench
{
    public static void Run(int measuredSteps = 1000)
    {
        using var host = new HeadlessHost(0.02);
        Mover? mover = null;
        host.LoadScene("physics bench", _ => mover = Build());
        Measure.Warm(() =>
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            return Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }, 200, "physics.step_us");

        var stepTimes = new double[measuredSteps];
        mover!.moveTicks = new long[measuredSteps];
        mover.recorded = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < measuredSteps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            stepTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var moves = new double[mover.recorded];
        for (int i = 0; i < moves.Length; i++) moves[i] = mover.moveTicks[i] * 1e6 / Stopwatch.Frequency;
        Spread step = Spread.Of(stepTimes, measuredSteps), move = Spread.Of(moves, moves.Length);

        using var raw = new RawPhysics();
        Spread rawStep = Measure.Steady(raw.Step, measuredSteps, "raw Jitter2 step", 200);
        Spread rawSweep = Measure.Steady(() => raw.Sweep(), measuredSteps, "raw capsule sweep", 200);
        var stepAnchor = new Anchor("raw_jitter2.step_us", rawStep.p50, "us");
        var sweepAnchor = new Anchor("raw_jitter2.capsule_sweep_us", rawSweep.p50, "us");
        Report.Line(stepAnchor, rawStep);
        Report.Line(sweepAnchor, rawSweep, format: "F2");
        Report.Line("physics.step_us", step, "us", stepAnchor);
        Report.Line("physics.controller_move_us", move, "us", sweepAnchor, format: "F2");
        Report.RatioLine("physics.step_ratio", step.p50, stepAnchor);
        Report.Line("physics.step_alloc_bytes", allocated / (double)measuredSteps, "bytes", format: "F0");
    }

    /// <summary>The barrels' drag; the raw scene gives its capsules the damping this makes.</summary>
    internal const float BarrelDrag = 0.5f;

    static Mover Build()
    {
        // 15 x 12 floor tiles of 2 m, top at y = 0, and 20 wall blocks around: 200 static boxes.
        var level = new GameObject("Level");
        for (int x = 0; x < 15; x++)
            for (int z = 0; z < 12; z++)
            {
                var tile = new GameObject("Tile");
                tile.transform.SetParent(level.transform, false);
                tile.transform.localPosition = new Vector3(x * 2 - 14, -0.5f, z * 2 - 11);
                tile.AddComponent<BoxCollider>().size = new Vector3(2, 1, 2);
            }
        for (int i = 0; i < 20; i++)
        {
            var wall = new GameObject("Wall");
            wall.transform.SetParent(level.transform, false);
            bool side = i < 10;
            float t = (i % 10) * 3f - 13.5f;
            wall.transform.localPosition = side ? new Vector3(i < 5 ? -15.5f : 15.5f, 1, t) : new Vector3(t, 1, i < 15 ? -12.5f : 12.5f);
            wall.AddComponent<BoxCollider>().size = side ? new Vector3(1, 2, 3) : new Vector3(3, 2, 1);
        }
        for (int i = 0; i < 10; i++)
        {
            var zone = new GameObject("Zone");
            zone.transform.position = new Vector3(i * 2.5f - 11, 0.5f, (i % 3) * 6 - 6);
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(1.5f, 1, 1.5f);
            box.isTrigger = true;
        }
        for (int i = 0; i < 20; i++)
        {
            var barrel = new GameObject("Barrel") { tag = "Barrel" };
            barrel.transform.position = new Vector3((i % 10) * 2.5f - 11, 0.4f, i < 10 ? -4 : 4);
            var capsule = barrel.AddComponent<CapsuleCollider>();
            capsule.radius = 0.4f;
            capsule.height = 1.2f;
            capsule.direction = 0;
            // A little drag keeps the rolling barrels on the field: without it the back-and-forth pushes add up, and
            // a barrel fast enough to pass through a wall would leave the scene lighter than it began.
            var body = barrel.AddComponent<Rigidbody>();
            body.mass = 2f;
            body.drag = BarrelDrag;
            body.angularDrag = BarrelDrag;
            barrel.AddComponent<Roller>().phase = i * 0.37f;
        }
        var hen = new GameObject("Hen") { tag = "Player" };
        hen.transform.position = new Vector3(0, 0.1f, 0);
        var cc = hen.AddComponent<CharacterController>();
        cc.radius = 0.25f;
        cc.height = 0.8f;
        cc.center = new Vector3(0, 0.4f, 0);
        return hen.AddComponent<Mover>();
    }

    /// <summary>Rolls its barrel with a force that changes direction every two seconds.</summary>
    sealed class Roller : Script
    {
        public float phase;
        Rigidbody? rb;

        protected override void Start() => rb = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            float sign = ((int)((Time.time + phase) / 2f) & 1) == 0 ? 1f : -1f;
            rb!.AddForce(new Vector3(0, 0, 4f * sign));
        }
    }

    /// <summary>Walks the controller in a wide circle under a constant fall, timing each move.</summary>
    internal sealed class Mover : Script
    {
        public long[] moveTicks = [];
        public int recorded;
        CharacterController? cc;

        protected override void Start() => cc = GetComponent<CharacterController>();

        protected override void FixedUpdate()
        {
            float a = Time.time * 0.5f;
            var motion = new Vector3(MathF.Cos(a) * 2f, -1f, MathF.Sin(a) * 2f) * Time.fixedDeltaTime;
            long t0 = Stopwatch.GetTimestamp();
            cc!.Move(motion);
            long t = Stopwatch.GetTimestamp() - t0;
            if (recorded < moveTicks.Length) moveTicks[recorded++] = t;
        }
    }
}
