namespace Brood.Core;

/// <summary>
/// The build indices of the game's scenes. The build list starts with the intro, home and shop; from
/// <see cref="FirstWorldMap"/> on come the worlds, each its map followed by its levels in order (world 1's map,
/// its level 1, 2, ..., then world 2's map), as the built-in game data records them. Scenes outside the build
/// list (the galleries, the placeholder, level files without a record) sit at negative indices.
/// </summary>
public static class SceneIndices
{
    public const int Intro = 0;
    public const int Home = 1;
    public const int Shop = 2;

    /// <summary>World 1's map; its levels and the later worlds follow it.</summary>
    public const int FirstWorldMap = 3;

    // ---- outside the build list ----

    public const int ModelGallery = -2;
    public const int UiGallery = -3;
    public const int HudGallery = -5;
    public const int HudFinishGallery = -6;
    public const int HudReviveGallery = -7;
    public const int Placeholder = -10;
    public const int AdGallery = -20;
    public const int RewardedAdGallery = -21;
    public const int OfferwallGallery = -22;
    public const int LeaderboardGallery = -23;

    /// <summary>Level files the game data does not list (the sandbox) take indices from here downwards.</summary>
    public const int FirstUnlistedLevel = -1000;
}
