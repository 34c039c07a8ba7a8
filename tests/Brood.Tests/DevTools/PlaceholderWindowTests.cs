using Brood.DevTools;
using Brood.Scenes;
using Brood.Tests.Desktop;
using Brood.Tests.Kit;
using Nest.Rendering;

namespace Brood.Tests.DevTools;

/// <summary>The placeholder in the real window: the hen's outline goes round her, never across her.</summary>
[Trait("Category", "Windowed")]
public sealed class PlaceholderWindowTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A line round the silhouette lies within its width of the meadow outside her; one drawn across her wing or
    /// face lies deep inside her. Measured on the screenshot: the outside is everything the image's border reaches
    /// without crossing the outline's colour, and every outline pixel must be within the line's width of it.
    /// </summary>
    [DisplayFact(Scene = GameScenes.Placeholder)]
    public void TheHensOutlineGoesRoundHerSilhouetteOnly()
    {
        string shot = folder.File("placeholder.png");
        (int code, string output) = GameRunner.RunUnderXvfb(
            ["--scene", GameScenes.Placeholder, "--screenshot", shot, "--exit-after", "2", "--data-dir", folder.File("data")],
            TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"The game exited with {code}:\n{output}");
        Png.Image image = Png.Read(shot);
        int w = image.width, h = image.height;

        var line = new bool[w * h];
        int lined = 0;
        Nest.Core.Color c = PlaceholderScene.OutlineColor;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                uint p = image.Pixel(x, y);
                int r = (int)(p >> 24), g = (int)(p >> 16) & 255, b = (int)(p >> 8) & 255;
                bool on = Math.Abs(r - c.r * 255f) <= 30 && Math.Abs(g - c.g * 255f) <= 30 && b <= 60;
                line[y * w + x] = on;
                if (on) lined++;
            }
        }
        Assert.True(lined > 500, $"Only {lined} pixels of outline: the hen is not outlined.");

        // The outside: reached from the border without crossing the line.
        var distance = new int[w * h];
        Array.Fill(distance, -1);
        var queue = new Queue<int>();
        void Outside(int i)
        {
            if (distance[i] >= 0 || line[i]) return;
            distance[i] = 0;
            queue.Enqueue(i);
        }
        for (int x = 0; x < w; x++) { Outside(x); Outside((h - 1) * w + x); }
        for (int y = 0; y < h; y++) { Outside(y * w); Outside(y * w + w - 1); }
        while (queue.Count > 0)
        {
            int i = queue.Dequeue(), x = i % w, y = i / w;
            if (x > 0) Outside(i - 1);
            if (x < w - 1) Outside(i + 1);
            if (y > 0) Outside(i - w);
            if (y < h - 1) Outside(i + w);
        }
        // Then how far every other pixel is from the outside, in steps of one pixel in any of eight directions.
        for (int i = 0; i < distance.Length; i++)
            if (distance[i] == 0) queue.Enqueue(i);
        while (queue.Count > 0)
        {
            int i = queue.Dequeue(), x = i % w, y = i / w;
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h || distance[ny * w + nx] >= 0) continue;
                    distance[ny * w + nx] = distance[i] + 1;
                    queue.Enqueue(ny * w + nx);
                }
            }
        }

        float width = new Outline { width = PlaceholderScene.OutlineWidth }.PixelWidth(h);
        int inside = 0, deepest = 0;
        for (int i = 0; i < line.Length; i++)
        {
            if (!line[i] || distance[i] <= width) continue;
            inside++;
            deepest = Math.Max(deepest, distance[i]);
        }
        Assert.True(inside == 0, $"{inside} outline pixels lie inside the hen, up to {deepest} px from her edge.");
    }
}
