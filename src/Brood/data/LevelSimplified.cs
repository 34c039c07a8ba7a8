namespace Brood.Data;

/// <summary>What the player achieved in one level: the only level results kept in the cloud.</summary>
public class LevelSimplified
{
    public int index;
    public int cookies;
    public bool isCompleted;
    public bool gemIsTaken;

    public LevelSimplified()
    {
    }

    public LevelSimplified(int index, int cookies, bool isCompleted, bool gemIsTaken)
    {
        this.index = index;
        this.cookies = cookies;
        this.isCompleted = isCompleted;
        this.gemIsTaken = gemIsTaken;
    }
}
