using Brood.DevTools;

namespace Brood.Art;

/// <summary>
/// Registers the game's sounds and animator controllers, and hooks the model gallery's dressing
/// (<see cref="GalleryDressing"/>) to them.
/// </summary>
public static class PresentationContent
{
    static bool registered;

    public static void Register()
    {
        SoundLibrary.Register();
        AnimationLibrary.Register();
        if (registered) return;
        registered = true;
        SoundLibrary.PrepareInBackground();
        GalleryScene.itemShown += GalleryDressing.Dress;
    }
}
