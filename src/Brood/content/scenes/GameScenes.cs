using Nest;

namespace Brood;

/// <summary>The game's scenes: the build list by index, and the named scenes outside it (galleries).</summary>
public static class GameScenes
{
    public const string Placeholder = "placeholder";

    /// <summary>Registers every scene with the scene manager; safe to call more than once.</summary>
    public static void RegisterAll()
    {
        SceneManager.Register(0, Placeholder, PlaceholderScene.Build);
        Models.RegisterAll();
        PresentationContent.Register();
        GalleryScene.Register();
    }
}
