using Brood.DevTools;
using Brood.Tests.Desktop;
using Brood.Tests.Kit;

namespace Brood.Tests.DevTools;

/// <summary>The interface gallery in the real window on a virtual screen: the widgets are drawn where they belong.</summary>
[Trait("Category", "Windowed")]
public sealed class UiGalleryWindowTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [DisplayFact(Scene = UiGalleryScene.Name)]
    public void GalleryScreenshotShowsTheWidgets()
    {
        string shot = folder.File("ui.png");
        (int code, string output) = GameRunner.RunUnderXvfb(
            ["--scene", UiGalleryScene.Name, "--screenshot", shot, "--exit-after", "2", "--data-dir", folder.File("data")],
            TimeSpan.FromSeconds(90));
        Assert.True(code == 0, $"The game exited with {code}:\n{output}");
        Png.Image image = Png.Read(shot);
        Assert.Equal((1280, 720), (image.width, image.height));

        (byte r, byte g, byte b) At(int x, int y)
        {
            uint p = image.Pixel(x, y);
            return ((byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8));
        }
        var play = At(600, 488);   // the green play button
        var back = At(40, 58);     // the orange back button
        var card = At(400, 180);   // the white settings card
        Assert.True(play.g > play.r + 60 && play.g > play.b + 60, $"play {play}");
        Assert.True(back.r > 200 && back.g > 120 && back.b < 90, $"back {back}");
        Assert.True(card.r > 230 && card.g > 230 && card.b > 230, $"card {card}");
    }
}
