/*
 * Starts the game as its own process under `xvfb-run`, has it open the gallery scene, save a
 * screenshot and exit, then checks a few pixels of the picture. `Find` looks for `xvfb-run` first,
 * and without it the test ends early and passes. The screenshot and the game's data share one
 * temporary folder, which is removed whatever the outcome.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Brood.Tests.UI;

/// <summary>The gallery in the real window under a virtual screen: the screenshot shows the widgets where they belong.</summary>
public class UiGalleryWindowTests
{
    /// <summary>
    /// Returns the first match in `PATH` order, or null when no folder has the file.
    /// </summary>
    static string? Find(string exe)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    [Fact]
    public void GalleryScreenshotShowsTheWidgets()
    {
        string? xvfb = Find("xvfb-run");
        if (xvfb == null) return; // no virtual screen on this machine: the headless gallery tests still run
        string dir = Path.Combine(Path.GetTempPath(), "brood-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "gallery.png");
            string game = typeof(Brood.Program).Assembly.Location;
            var psi = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // `-a` lets `xvfb-run` pick a free display number, and `-s` takes the screen settings
            // as one argument. The screen's 1280x720 is also the picture size asserted below.
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", game, "--scene", "ui-gallery", "--screenshot", shot,
                                         "--exit-after", "2", "--data-dir", dir })
                psi.ArgumentList.Add(a);
            using Process p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the game did not exit");
            Assert.True(p.ExitCode == 0, err);
            Assert.True(File.Exists(shot), err);

            Image img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1280, 720), (img.Width, img.Height));
                // The three points are fixed pixels of the 1280x720 layout, so moving these
                // widgets means choosing new points.
                Color play = Raylib.GetImageColor(img, 600, 488);      // the green play button
                Color back = Raylib.GetImageColor(img, 40, 58);        // the orange back button
                Color card = Raylib.GetImageColor(img, 400, 180);      // the white settings card
                // The checks compare channels with wide margins, so small shifts in shading still
                // pass.
                Assert.True(play.G > play.R + 60 && play.G > play.B + 60, $"play {play}");
                Assert.True(back.R > 200 && back.G > 120 && back.B < 90, $"back {back}");
                Assert.True(card.R > 230 && card.G > 230 && card.B > 230, $"card {card}");
            }
            finally
            {
                // The pixels lie in native memory that the garbage collector doesn't free, so they
                // are released even when an assertion throws.
                Raylib.UnloadImage(img);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
