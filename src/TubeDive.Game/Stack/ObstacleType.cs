namespace TubeDive.Game.Stack;

/// <summary>The three kinds of obstacle; the kind picks the hit counter a contact raises.</summary>
public enum ObstacleType
{
    RoadBlock = 0,
    SpinningPillar = 1,
    FloatingObstacle = 2,
}
