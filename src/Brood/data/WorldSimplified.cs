/*
 * Pairs a world's index with its levels' simplified records.
 */
namespace Brood.Data;

public class WorldSimplified
{
    public int index;
    public List<LevelSimplified> levels = new();

    public WorldSimplified()
    {
    }

    public WorldSimplified(int index, List<LevelSimplified> levels)
    {
        this.index = index;
        // Keeps the caller's list itself, not a copy.
        this.levels = levels;
    }
}
