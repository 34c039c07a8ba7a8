/*
 * Checks which data folder DataFolder.Resolve picks: the --data-dir option first, then
 * BROOD_DATA_DIR, then XDG_DATA_HOME with "brood" added, and last the default under HOME. The
 * environment is passed in as a lookup function, so the cases do not touch the variables of the
 * test process.
 */
using Brood.Storage;

namespace Brood.Tests.Storage;

public class DataFolderTests
{
    /// <summary>A made-up home folder for the cases.</summary>
    static readonly string Home = Path.Combine(Path.GetTempPath(), "hen");
    static readonly string HomeData = Path.Combine(Home, ".local", "share", "brood");

    /// <summary>
    /// A relative XDG_DATA_HOME is passed over in favour of the default under HOME.
    /// </summary>
    public static TheoryData<string[], string?, string?, string> Cases => new()
    {
        // arguments, BROOD_DATA_DIR, XDG_DATA_HOME, expected folder
        { [], null, null, HomeData },
        { [], null, "/xdg", "/xdg/brood" },
        { [], null, "relative/xdg", HomeData },
        { [], "/own", "/xdg", "/own" },
        { ["--data-dir", "/arg"], "/own", "/xdg", "/arg" },
        { ["--level", "2", "--data-dir=/arg2"], "/own", null, "/arg2" },
        { [], "", "", HomeData },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ResolvesInOrderOfPrecedence(string[] args, string? own, string? xdg, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = Home,
            ["BROOD_DATA_DIR"] = own,
            ["XDG_DATA_HOME"] = xdg,
        };

        Assert.Equal(expected, DataFolder.Resolve(args, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void AnOptionWithoutAFolderIsRefused()
    {
        // Both spellings of the option without a value must throw instead of falling back to the
        // next choice.
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(["--data-dir"], _ => null));
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(["--data-dir="], _ => null));
    }
}
