namespace TubeDive.Game.Flow;

/// <summary>Fixed tuning values of the run.</summary>
public static class GameConfig
{
    /// <summary>How hard the character steers toward the finger each physics step.</summary>
    public static readonly int HORIZONTAL_SPEED = 30;

    /// <summary>Height of the road surface; obstacle and stack heights are measured from it.</summary>
    public static readonly float GROUND_Y_POSITION = 0.0f;

    /// <summary>Walking speed in units per second.</summary>
    public static readonly float WALKING_SPEED = 12.0f;

    /// <summary>Running speed in units per second (the run-up to the ladders).</summary>
    public static readonly float RUN_SPEED = 20.0f;

    /// <summary>How many level scenes the game has.</summary>
    public static readonly int LEVEL_SCENE_COUNT = 7;

    /// <summary>How many sea creatures the dive holds.</summary>
    public static readonly int CREATURE_COUNT = 27;
}
