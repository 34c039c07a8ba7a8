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
        SceneManager.Register(SceneIndices.Intro, "intro", IntroScene.Build);
        SceneManager.Register(SceneIndices.Home, "home", HomeScene.Build);
        SceneManager.Register(SceneIndices.Shop, "shop", ShopScene.Build);
        LevelScenes.RegisterAll();
        SceneManager.Register(SceneIndices.Placeholder, Placeholder, PlaceholderScene.Build);
        Brood.Editor.EditorScenes.Register();
        GalleryScene.Register();
        SceneManager.Register(SceneIndices.UiGallery, UiGalleryScene.Name, UiGalleryScene.Build);
        HudGallery.Register();
        ServicesGallery.Register();
    }
}
