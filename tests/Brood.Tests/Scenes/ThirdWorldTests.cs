using Brood.Objects;
using Brood.Tests.Kit;
using Nest.Core;

namespace Brood.Tests.Scenes;

/// <summary>
/// Every level of the third world played from its start to its exit with the keyboard, with a fresh save: all
/// food eaten, the gem and the coins taken, the chicks brought along through the mechanisms.
/// </summary>
public class ThirdWorldTests
{
    public const int Levels = 7;

    /// <summary>One route per level; each takes every coin and the gem. A route waits on the game rather than on the
    /// clock: until the chicks are on a platform before it sets off, and into a gate until the hen is sent on.</summary>
    internal static Route RouteOf(int level) => level switch
    {
        0 => new Route()
            .Go(3, 2).Go(2, 3).Go(4, 3.3).Go(4, 7.5).Go(4, 10).Go(6, 9).Jump(8, 9).Go(6, 9.5)
            .Go(1.9, 10.5).Jump(0.5, 10.5).Go(0.5, 11.4).Go(1, 12.3).Go(2.8, 12.3).Go(2.8, 9.8).Go(4, 9.6)
            .Gather().Go(4, 11.2),
        1 => new Route()
            .Go(2, 1.5).Go(5, 2).Go(8, 0.5).Go(3, 2).Gather().Go(2, 3).Go(6, 3).Go(6, 6.6).Go(6, 7).Go(5, 7)
            .Go(5, 6.2).Go(1.3, 6.2).Jump(0, 6).Jump(0, 7).Go(1.2, 8).Go(6, 8.2).Gather().Go(7, 8).Go(2, 8.5).Go(2, 12.5)
            .Go(2.5, 13).Go(3.5, 12.2).Go(3.5, 11.9).Go(6.6, 11.9).Go(7.5, 14).Go(6.6, 11.9).Go(5, 11.9).Gather().Go(5, 13.3),
        2 => new Route()
            .Go(1, 0.5).Go(0, 0).Go(3, 1.1).Go(3, 2).Go(3, 3).Go(3, 4).Go(4.5, 3.8).Go(5, 2).Go(5, 4).Go(6, 5.3).Gather()
            .Go(6, 9.5).Go(6, 10).Go(4.6, 9.7).Go(5, 11).Go(6.2, 11).Jump(7.6, 11).Go(8, 11).Go(8, 12.2).Go(8, 10).Go(6.5, 10).Go(3, 9.8)
            .Gather().Go(3, 11),
        3 => new Route()
            .Go(2, 2).Go(4, 2.5).Go(8, 0).Go(5, 3.5).Go(5, 5.4).Until("both chicks on the platform", () => Ride().expectedPassengers.Distinct().Count() == 2).Call().Go(3, 4).Go(0.2, 4.3).Jump(0, 6).Go(0, 6.2).Jump(0, 8)
            .Go(2, 9).Go(4, 9.5).Go(6, 10).Go(7.2, 9).Jump(8, 9).Jump(8, 10).Go(7, 11).Go(7, 12.3).Call().Go(6, 10.5)
            .Gather().Go(4, 10.5).Go(4, 11.5),
        4 => new Route()
            .Go(3, 1.5).Go(5, 2.5).Go(8, 0).Go(3, 2.3).Gather().Call().Enter(1, 3).Go(1, 10.7).Go(0, 12).Go(2.5, 11.5)
            .Go(3, 10).Go(3, 8.3).Go(3.3, 9.5).Jump(5, 9.5).Go(6, 9).Go(7.5, 9.5).Go(8, 10.3).Go(8, 12.3).Call().Go(6.5, 10)
            .Gather().Go(6.5, 11.3),
        5 => new Route()
            .Go(3, 2).Go(5, 2.5).Go(8, 0).Go(6, 3.5).Go(5, 3.5).Go(5, 5.4)
            .Until("both chicks on the platform", () => Ride().expectedPassengers.Distinct().Count() == 2).Call().Go(3.2, 4)
            .Go(2, 1).Go(3.3, 2.5).Jump(2, 2.5).Enter(0.5, 2.5).Go(2, 9.5).Go(5, 9).Go(6, 10).Go(6.2, 10.5).Jump(7.6, 10.5)
            .Go(8, 10.5).Go(8, 12).Go(5.6, 12.3).Call().Go(5.5, 10).Gather().Go(4, 10).Go(4, 11),
        6 => new Route()
            .Go(4, 1.5).Go(10, 0).Go(5, 3).Go(2, 1.1).Go(2, 2).Go(2, 3).Go(4, 3.5).Go(6, 4.3).Gather().Go(6, 7.2)
            .Go(6, 8).Go(4, 9).Go(1.4, 8).Jump(0, 7.5).Go(1.5, 8.5).Go(7.5, 9).Gather().Go(9, 9).Go(5, 10).Go(5, 13.3)
            .Go(7, 14).Go(3.2, 13.6).Go(6, 14.6).Go(6, 16.4)
            .Until("the chicks on the platform", () => Ride().expectedPassengers.Distinct().Count() == 3).Call().Go(4.2, 15)
            .Go(3.4, 14).Jump(2, 14).Enter(0.5, 14).Go(3, 20.5).Go(6, 19.6).Go(8, 20).Go(9, 22.3).Call().Go(7.5, 20)
            .Gather().Go(6, 20.4).Go(6, 21.5),
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    // The level's one moving platform, whose passengers a route waits for.
    static MobilePlatform Ride() => NestObject.FindObjectOfType<MobilePlatform>()!;

    public static TheoryData<int> AllLevels() => Playthrough.Levels(Levels);

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_level_is_played_to_its_exit_with_every_cookie_coin_and_gem(int index) => Playthrough.PlaysCleanly(2, index, RouteOf(index));
}
