using TubeDive.Engine.Random;
using TubeDive.Game.Core;

namespace TubeDive.Game.Flow;

/// <summary>
/// The order in which the level scenes are played and the position in it. The scenes go
/// 1 to 7 in order first, then in a fresh random order each time the list runs out.
/// </summary>
public sealed class FakeLevelData
{
    /// <summary>Level scene numbers in play order ("MapLevel_{n}").</summary>
    public List<int> levelList;

    /// <summary>Index into <see cref="levelList"/> of the level to play now.</summary>
    public int currentLevelId;

    /// <summary>An empty record, for reading saved text back.</summary>
    public FakeLevelData() => levelList = new List<int>();

    /// <summary>The first-run order 1, 2, …, <paramref name="numOfLevel"/>, starting at the first.</summary>
    public FakeLevelData(int numOfLevel)
    {
        levelList = new List<int>(numOfLevel);
        for (int i = 1; i <= numOfLevel; i++)
        {
            levelList.Add(i);
        }

        currentLevelId = 0;
    }

    /// <summary>The scene number of the level to play now.</summary>
    public int CurrentLevelNumber => levelList[currentLevelId];

    /// <summary>Moves on to the next level; past the end of the list, reshuffles it from the system's secure bytes and starts again.</summary>
    public void UpdateLevel() => UpdateLevel(new SystemCryptoRandom());

    /// <summary>Moves on to the next level; past the end of the list, reshuffles it from <paramref name="source"/> and starts again.</summary>
    public void UpdateLevel(ICryptoRandomSource source)
    {
        currentLevelId += 1;
        if (currentLevelId >= levelList.Count)
        {
            ShuffleList.Shuffle(levelList, source);
            currentLevelId = 0;
        }
    }
}
