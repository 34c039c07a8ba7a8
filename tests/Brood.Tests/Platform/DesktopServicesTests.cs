/*
 * Checks the desktop side of the platform services: which web addresses are opened, how a report
 * file is shared, how an owner-only file is written, and what two command-line switches set. The
 * tests replace the last step to the desktop with a recording delegate, or read the log for what
 * would have been opened. The ones that need files write them in the data folder of their own
 * ServicesFixture.
 */
using Brood.Desktop;
using Brood.Platform;
using Brood.Platform.Local;
using Brood.Storage;
using Brood.Tests.Services;
using Nest.Core;
using Nest.Hosting;

namespace Brood.Tests.Platform;

public class DesktopServicesTests
{
    [Theory]
    [InlineData("https://brood.example/privacy", true)]
    [InlineData("http://brood.example/terms", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@brood.example", false)]
    [InlineData("brood.example", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        // Takes the place of the real opener, so an accepted address lands in the list and a
        // refused one leaves it empty.
        Application.urlOpener = seen.Add;
        new DesktopWebPages().Open(url);
        Assert.Equal(opened, seen.Count == 1);
        if (!opened) Assert.Contains(host.log.Messages(LogLevel.Warning), l => l.StartsWith("Refused to open"));
    }

    [Theory]
    [InlineData(true, true, true, ShareResult.Shared, "reveal")]
    [InlineData(true, false, true, ShareResult.Shared, "reveal folder")]
    [InlineData(true, false, false, ShareResult.NotShared, "reveal folder")]
    [InlineData(false, true, true, ShareResult.NotShared, "")]
    public void Sharing_shows_the_file_selected_or_opens_its_folder(bool exists, bool reveals, bool opens, ShareResult expected, string tried)
    {
        using var f = new ServicesFixture();
        string report = Path.Combine(f.dataFolder, "reports.txt");
        if (exists) File.WriteAllText(report, "hen stuck on a crate");
        var calls = new List<string>();
        // The return values drive the fallback: when reveal gives false the folder is tried, and
        // the share succeeds if that opens. A missing file calls neither delegate.
        var share = new DesktopShareSheet
        {
            revealFile = file => { calls.Add("reveal"); Assert.Equal(report, file); return reveals; },
            openFolder = folder => { calls.Add("folder"); Assert.Equal(f.dataFolder, folder); return opens; },
        };
        var results = new List<(ShareResult, string)>();

        share.ShareFile(report, "Beta report", (r, app) => results.Add((r, app)));
        // Comparing the whole list also proves that the callback ran exactly once; the app name is
        // filled in only on success.
        Assert.Equal([(expected, expected == ShareResult.Shared ? DesktopShareSheet.FileManager : "")], results);
        Assert.Equal(tried, string.Join(' ', calls));
    }

    [Fact]
    public void Folders_and_web_pages_go_to_the_same_desktop_opener()
    {
        using var f = new ServicesFixture();
        string report = Path.Combine(f.dataFolder, "reports.txt");
        File.WriteAllText(report, "hen stuck on a crate");
        ShareResult? shared = null;
        new DesktopShareSheet().ShareFile(report, "Beta report", (r, _) => shared = r);
        new DesktopWebPages().Open("https://brood.example/privacy");
        Assert.Equal(ShareResult.Shared, shared);
        Assert.Equal(["Would open " + f.dataFolder, "Would open https://brood.example/privacy"],
            f.Lines(LogLevel.Info).Where(l => l.StartsWith("Would open ")));
    }

    [Fact]
    public void An_owner_only_file_is_private_as_written_even_over_a_readable_one()
    {
        // Unix file modes are not supported on Windows, so there the test ends without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var f = new ServicesFixture();
        string path = Path.Combine(f.dataFolder, "session");
        File.WriteAllText(path, "old");
        // The old file starts out readable by group and others, so a writer that kept its mode
        // would be caught below.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // The writer sets no mode after the rename: what the file has is what its temporary copy was made with.
        AtomicFile.WriteAllBytes(path, "token"u8, ownerOnly: true);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal("token", File.ReadAllText(path));
        // Only the target may remain: a temporary copy left behind would hold the same token.
        Assert.Equal([path], Directory.GetFiles(f.dataFolder));
    }

    [Fact]
    public void The_command_line_can_start_without_a_game_account_and_ad_free()
    {
        ServiceOptions plain = GameOptions.Parse([]).services;
        ServiceOptions set = GameOptions.Parse(["--no-game-account", "--ad-free"]).services;
        // The two switches work in opposite directions: the game account is on unless refused,
        // ad-free is off unless asked for.
        Assert.Equal((true, false), (plain.gameAccount, plain.adFree));
        Assert.Equal((false, true), (set.gameAccount, set.adFree));
    }
}
