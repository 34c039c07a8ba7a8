namespace Brood.Data;

/// <summary>The compact form of the game data kept in the cloud.</summary>
public class GameDataSimplified
{
    public List<WorldSimplified> worlds = new();

    public GameDataSimplified()
    {
    }

    public GameDataSimplified(List<WorldSimplified> worlds)
    {
        this.worlds = worlds;
    }

    /// <summary>Drops, in place, every level in which nothing was achieved. Worlds always stay, so a world
    /// keeps its position when the compact data is applied back.</summary>
    public GameDataSimplified Clean()
    {
        foreach (var world in worlds)
        {
            world.levels.RemoveAll(IsUntouched);
        }
        return this;
    }

    private static bool IsUntouched(LevelSimplified level) =>
        level.cookies == 0 && !level.isCompleted && !level.gemIsTaken;
}
