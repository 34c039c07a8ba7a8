using System.Numerics;
using Brood.Objects;
using Nest.Core;

namespace Brood.Tests.Scenes;

/// <summary>
/// Every level of the second world played from its start to its exit with the keyboard, with a fresh save: all
/// food eaten, the gem taken, the chicks brought through the hazards alive.
/// </summary>
public class SecondWorldTests
{
    /// <summary>One route per level. The hazards are watched, not timed: a route waits at a lane's edge until the
    /// barrels have left a gap, and at a bridge until it has just come up, so it holds when the hen's pace changes.</summary>
    internal static Route RouteOf(int level) => level switch
    {
        0 => new Route()
            .Go(0.4, 1).Go(4, 2.5).Go(4, 4.6).Gather(1.2).Until("a gap in the lane", LaneClear(4, 6)).Go(4, 8.3).Gather()
            .Go(4, 9.9).Go(6, 10.5).Go(7, 12).Go(9, 12).Go(7, 12).Go(7, 10).Go(10, 10)
            .Go(3, 7.4).Gather(1.2).Until("a gap at the coin", LaneClear(2, 6, 2.6f)).Go(2, 6).Go(3, 8.6).Go(4, 10)
            .Gather().Go(4, 11.6),
        1 => new Route()
            .Go(10, 1).Go(3.5, 1.8).Go(2, 2.8).Gather(1.2).Until("a gap in the near lane", LaneClear(2, 4)).Go(2, 6.8).Gather()
            .Go(4, 7).Go(6, 5.6).Go(9, 5.6).Go(9, 6.5).Go(6, 7.8).Gather(1.2)
            .Until("a gap in the far lane", LaneClear(6, 9)).Go(6, 9).Go(6, 11.6).Gather()
            .Go(6, 12).Go(8.5, 12.8).Go(4.5, 12).Go(3.5, 12.8).Go(0.3, 13).Go(3, 13.4).Gather().Go(6, 14.6),
        // Along the free rows and through the gaps between the jaws, never across a trap.
        2 => new Route()
            .Go(4, 2.3).Go(4, 5).Go(5, 5).Go(5, 7).Go(8, 7).Go(0.3, 7).Go(4, 7).Go(4, 9).Go(1.2, 9).Go(7, 9)
            .Go(7, 11).Go(8, 11.8).Go(7, 11).Go(5, 11).Gather().Go(4, 11.8),
        // The chicks wait on the near bank while the hen runs over the slabs; their fall lifts the bridge.
        3 => new Route()
            .Go(0.2, 2).Go(5, 2.5).Go(9.8, 4).Go(3, 4.2).Go(2, 4.8).Gather().Call()
            .Go(2, 9.6).Until("the bridge up", BridgeUp(8, 7)).Call()
            .Go(2, 10.2).Go(4, 11).Go(6, 10.5).Go(8, 11.2).Go(8, 13).Go(9.8, 13).Go(8, 13).Go(8, 11.2).Go(0.4, 11.6).Go(0.1, 12)
            .Gather().Go(5, 12.6),
        // Over the ditch as soon as its bridge comes up; then the chicks wait while the hen rides the island's
        // opposite beat there and back.
        4 => new Route()
            .Go(0.2, 1).Go(2, 1.8).Go(2, 3.6).Gather(1.2).Until("the ditch's bridge down", BridgeUp(2, 6, false))
            .Until("the ditch's bridge up", BridgeUp(2, 6)).Go(2, 8.9).Gather()
            .Go(1, 9.6).Go(0.2, 10).Go(3, 10.8).Go(4, 9).Go(3.4, 10).Gather().Call()
            .Until("the island's bridge down", BridgeUp(5.5, 10, false)).Until("the island's bridge up", BridgeUp(5.5, 10))
            .Go(7.3, 10).Go(8, 10.5).Go(8, 12).Go(7.3, 10.3)
            .Until("the island's bridge down again", BridgeUp(5.5, 10, false)).Until("the island's bridge up again", BridgeUp(5.5, 10))
            .Go(3.4, 10).Call().Gather().Go(2, 11.8),
        5 => new Route()
            .Go(9.8, 1).Go(5, 1.6).Go(4, 2).Gather(1.2).Until("a gap in the lane", LaneClear(4, 3)).Go(4, 6).Gather()
            .Go(4, 4.1).Go(0.2, 4.1).Go(2, 4.1).Go(2, 6).Gather().Call()
            .Go(2, 10.6).Until("the bridge up", BridgeUp(8, 8)).Call()
            .Go(4, 11.5).Go(7, 12).Go(9.8, 12).Go(2, 12.6).Go(2, 15).Go(0.2, 15).Go(2, 15).Go(2, 12.6)
            .Gather().Go(5, 14.6),
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    /// <summary>Number of levels in the second world.</summary>
    internal const int Levels = 6;

    /// <summary>True while no barrel is on the lane at (x, z) or within <paramref name="seconds"/> of rolling
    /// onto it: the moment to cross is just after one has gone by. The time covers the chicks too, who cross a
    /// moment after the hen.</summary>
    internal static Func<bool> LaneClear(float x, float z, float seconds = 2.3f) => () =>
    {
        var at = new Vector3(x, 0f, z);
        foreach (Barrel barrel in NestObject.FindObjectsOfType<Barrel>())
        {
            Vector3 d = barrel.transform.position - at;
            d.Y = 0f;
            Vector3 dir = barrel.direction;
            float along = -Vector3.Dot(d, dir); // how far it still has to roll to get here
            float across = (d + dir * along).Length();
            if (across > 1.3f || along < -0.9f) continue;
            // A young barrel is still gathering speed: reckon with the pace it settles at, so it comes no sooner than thought.
            float speed = MathF.Max(1.6f, barrel.body?.velocity.Length() ?? 0f);
            if (along < 0.9f || along / speed < seconds) return false;
        }
        return true;
    };

    /// <summary>True while the bridge nearest (x, z) is up (or, with <paramref name="up"/> false, down).</summary>
    static Func<bool> BridgeUp(double x, double z, bool up = true) => () =>
    {
        Bridge? nearest = null;
        float best = float.MaxValue;
        foreach (Bridge b in NestObject.FindObjectsOfType<Bridge>())
        {
            Vector3 p = b.transform.position;
            float d = (float)((p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z));
            if (d < best) (best, nearest) = (d, b);
        }
        return nearest != null && nearest.isUp == up;
    };

    public static TheoryData<int> AllLevels() => Playthrough.Levels(Levels);

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_level_is_played_to_its_exit_with_every_chick_alive(int index) => Playthrough.PlaysCleanly(1, index, RouteOf(index));
}
