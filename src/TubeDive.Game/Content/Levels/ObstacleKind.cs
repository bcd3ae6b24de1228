namespace TubeDive.Game.Content.Levels;

/// <summary>The kinds of obstacle a level file can place (they match the game's obstacle types).</summary>
public enum ObstacleKind
{
    RoadBlock = 0,
    SpinningPillar = 1,
    FloatingObstacle = 2,
}
