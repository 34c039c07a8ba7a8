using Brood.Art;
using Brood.Core;
using Brood.Data;
using Brood.DevTools;
using Brood.Platform.Local;
using Brood.Play;
using Nest.Core;

namespace Brood.Scenes;

/// <summary>The game's scenes: the build list by index, and the named scenes outside it (galleries).</summary>
public static class GameScenes
{
    public const string Placeholder = "placeholder";

    /// <summary>Named scenes sit outside the build list, at negative indices.</summary>
    const int UiGalleryIndex = -3;

    /// <summary>Registers every scene with the scene manager; safe to call more than once.</summary>
    public static void RegisterAll()
    {
        BuiltInData.Register();
        UiContent.Register();
        PresentationContent.Register();
        Models.RegisterAll();
        ThoughtBubble.Register();
        LevelHudTemplate.Register();
        ServiceScreens.Register();
        MenuUi.Register();
        SceneManager.Register(0, "intro", IntroScene.Build);
        SceneManager.Register(GameManager.HomeScene, "home", HomeScene.Build);
        SceneManager.Register(GameManager.ShopScene, "shop", ShopScene.Build);
        LevelScenes.RegisterAll();
        SceneManager.Register(-10, Placeholder, PlaceholderScene.Build);
        GalleryScene.Register();
        SceneManager.Register(UiGalleryIndex, UiGalleryScene.Name, UiGalleryScene.Build);
        HudGallery.Register();
        ServicesGallery.Register();
    }
}
