namespace TubeDive.Game.Flow;

/// <summary>Which sea creatures of the dive have been reached, one flag per creature in scene order.</summary>
public sealed class EOL2ReachedObstacle
{
    /// <summary>Entry i is true once the creature with sibling index i has been touched.</summary>
    public List<bool> isUnlocked;

    /// <summary>An empty record, for reading saved text back.</summary>
    public EOL2ReachedObstacle() => isUnlocked = new List<bool>();

    /// <summary><paramref name="num"/> creatures, none reached.</summary>
    public EOL2ReachedObstacle(int num)
    {
        isUnlocked = new List<bool>(num);
        for (int i = 0; i < num; i++)
        {
            isUnlocked.Add(false);
        }
    }
}
