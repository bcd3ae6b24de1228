namespace TubeDive.Game.Flow;

/// <summary>What is placed in one level scene, reported to analytics beside what the attempt met.</summary>
public sealed class LevelData
{
    public int totalBambooPipe;

    public int totalPlasticMask;

    public int totalRoadBlock;

    public int totalSpinningPillar;

    public int totalFloatingObstacle;
}
