namespace Brood.Core;

/// <summary>The navigation mesh areas the levels are baked with (the engine's area numbers) and their masks.</summary>
public static class NavAreas
{
    /// <summary>Ground the chicks and the menus' hen walk on, trailing dust.</summary>
    public const int Walkable = 0;

    /// <summary>Tiles marked '#' in a level file: on the mesh, but not to be walked.</summary>
    public const int NotWalkable = 1;

    /// <summary>The mask bit of <see cref="Walkable"/>, as a sampled hit reports it.</summary>
    public const int WalkableMask = 1 << Walkable;
}
