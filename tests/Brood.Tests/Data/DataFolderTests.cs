/*
 * Checks how the data folder is chosen: the --data-dir argument wins over BROOD_DATA_DIR, then
 * comes XDG_DATA_HOME, and last a folder under HOME.
 */
namespace Brood.Tests.Data;

public class DataFolderTests
{
    /// <summary>
    /// The argument and BROOD_DATA_DIR are used as given, while XDG_DATA_HOME gets "/brood"
    /// appended and is passed over when it is relative.
    /// </summary>
    public static TheoryData<string[], string?, string?, string> Cases => new()
    {
        // arguments, BROOD_DATA_DIR, XDG_DATA_HOME, expected folder (HOME is /home/hen)
        { [], null, null, "/home/hen/.local/share/brood" },
        { [], null, "/xdg", "/xdg/brood" },
        { [], null, "relative/xdg", "/home/hen/.local/share/brood" },
        { [], "/own", "/xdg", "/own" },
        { ["--data-dir", "/arg"], "/own", "/xdg", "/arg" },
        { ["--level", "2", "--data-dir=/arg2"], "/own", null, "/arg2" },
        { [], "", "", "/home/hen/.local/share/brood" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ResolvesInOrderOfPrecedence(string[] args, string? own, string? xdg, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/hen",
            ["BROOD_DATA_DIR"] = own,
            ["XDG_DATA_HOME"] = xdg,
        };

        // The variables come from the dictionary, so the machine's own environment has no effect.
        Assert.Equal(expected, DataFolder.Resolve(args, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void AnOptionWithoutAFolderIsRefused()
    {
        // A missing value throws and does not fall through to the next source.
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(["--data-dir"], _ => null));
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(["--data-dir="], _ => null));
    }
}
