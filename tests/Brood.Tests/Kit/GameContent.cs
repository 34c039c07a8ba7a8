using Brood.Art;
using Brood.Data;
using Brood.Scenes;
using Nest.Core;

namespace Brood.Tests.Kit;

/// <summary>What a test's run registers before it starts, as the game does at start-up.</summary>
[Flags]
internal enum GameContent
{
    None = 0,

    /// <summary>The built-in game data and shop catalogue.</summary>
    Data = 1,

    /// <summary>The interface's fonts and sprites.</summary>
    Interface = 2,

    /// <summary>Sounds and animator controllers.</summary>
    Presentation = 4,

    /// <summary>The models of characters, objects and terrain, and the thought bubble.</summary>
    Models = 8,

    /// <summary>Everything the game registers, its scenes included.</summary>
    Game = 16,

    /// <summary>What a level file needs to be played.</summary>
    Play = Data | Interface | Presentation | Models,
}

internal static class ContentRegistration
{
    public static void Register(this GameContent content)
    {
        if (content.HasFlag(GameContent.Game))
        {
            // Scene lists outlive an engine reset, and some tests register stand-ins at real build indices.
            SceneManager.ClearRegistrations();
            GameScenes.RegisterAll();
        }
        if (content.HasFlag(GameContent.Data)) BuiltInData.Register();
        if (content.HasFlag(GameContent.Interface)) UiContent.Register();
        if (content.HasFlag(GameContent.Presentation)) PresentationContent.Register();
        if (content.HasFlag(GameContent.Models))
        {
            Models.RegisterAll();
            ThoughtBubble.Register();
        }
    }
}
