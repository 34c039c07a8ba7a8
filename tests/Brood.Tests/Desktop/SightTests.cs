using System.Globalization;
using Brood.Tests.Kit;
using Brood.Tools;

namespace Brood.Tests.Desktop;

/// <summary>What a player sees of the hen when scenery stands between her and the camera.</summary>
[Trait("Category", "Windowed")]
public sealed class SightTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [DisplayFact]
    public void TheHenBehindThePillarOfTheFirstLevelIsDrawnThroughIt()
    {
        // Her way through the first level, traced without a window: the first frame she stands in the nook behind
        // the stone pillar (column 0, row 5), which the camera looks at from the start's side.
        string solution = Path.Combine(ToolContext.FindContent(AppContext.BaseDirectory)!, "levels", "w1-l1.solution");
        string trace = folder.File("trace.txt");
        (int code, string output) = GameRunner.Run(
            ["--headless", "--scene", "4", "--play", solution, "--trace", trace, "--data-dir", folder.File("headless")], TimeSpan.FromSeconds(90));
        Assert.True(code == 0, output);
        int frame = -1;
        foreach (string line in File.ReadLines(trace))
        {
            string[] f = line.Split(' ');
            if (f[0] == "#" || f[2] == "-") continue;
            float x = Float(f[2]), y = Float(f[3]), z = Float(f[4]);
            if (x < 0.4f && y > 0.45f && y < 0.55f && z > 4.7f && z < 5.5f)
            {
                frame = int.Parse(f[0], CultureInfo.InvariantCulture);
                break;
            }
        }
        Assert.True(frame > 0, "the first level's solution never takes the hen behind the pillar");

        // The same play in a window, up to that frame.
        string cut = folder.File("cut.solution");
        var lines = new List<string>();
        foreach (string line in File.ReadLines(solution))
        {
            string first = line.Split(' ')[0];
            if (!int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out int at)) lines.Add(line);
            else if (at <= frame) lines.Add(line);
        }
        lines.Add($"{frame} {(frame / 60.0).ToString("0.0000", CultureInfo.InvariantCulture)} end");
        File.WriteAllLines(cut, lines);
        string shot = folder.File("shot.png");
        (code, output) = GameRunner.RunUnderXvfb(
            ["--scene", "4", "--play", cut, "--screenshot", shot, "--data-dir", folder.File("window")], TimeSpan.FromSeconds(120));
        Assert.True(code == 0 && File.Exists(shot), output);

        // Her silhouette's violet over the pillar's grey, below the interface along the top (the Pause button is violet too).
        Png.Image image = Png.Read(shot);
        int tinted = 0;
        for (int y = 230; y < image.height; y++)
        {
            for (int x = 0; x < image.width; x++)
            {
                uint p = image.Pixel(x, y);
                int r = (int)(p >> 24), g = (int)(p >> 16) & 255, b = (int)(p >> 8) & 255;
                if (b > r + 25 && b > g + 40 && r > g + 5) tinted++;
            }
        }
        Assert.True(tinted > 300, $"only {tinted} pixels show the hen through the pillar");
    }

    static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
