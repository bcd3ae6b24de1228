namespace TubeDive.Game.Flow;

/// <summary>Counters of the running app; never saved, all zero at start.</summary>
public static class InGameData
{
    /// <summary>Finished attempts (won or lost) since the app started; paces the review prompt.</summary>
    public static int gameplayNum;

    /// <summary>Road-block contacts in this attempt; cleared by the level-length report.</summary>
    public static int NumOfRoadObstacleHit;

    /// <summary>Spinning-pillar contacts in this attempt; cleared by the level-length report.</summary>
    public static int NumOfSpinningPillarHit;

    /// <summary>Floating-obstacle contacts in this attempt; cleared by the level-length report.</summary>
    public static int NumOfFloatingObstacleHit;

    /// <summary>The multiplier of the last ladder step the stack touched; kept across levels.</summary>
    public static float multiplierEndGame;

    public static int GameplayNum
    {
        get => gameplayNum;
        set => gameplayNum = value;
    }

    /// <summary>Back to the values of a fresh app start.</summary>
    internal static void Reset()
    {
        gameplayNum = 0;
        NumOfRoadObstacleHit = 0;
        NumOfSpinningPillarHit = 0;
        NumOfFloatingObstacleHit = 0;
        multiplierEndGame = 0f;
    }
}
