using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Services;

namespace TubeDive.Game.Stack;

/// <summary>
/// Decides what touching an obstacle does: the body loses the level, the stack loses tubes from
/// the obstacle's height and spends the obstacle.
/// </summary>
public sealed class ObstacleCollider : Component
{
    public const string BreathingTubeTag = "BreathingTube";

    /// <summary>The most tubes one contact may take.</summary>
    public int maxRemoveAmountOfStacks = 1;

    /// <summary>Which hit counter the obstacle raises.</summary>
    public ObstacleType type;

    /// <summary>The obstacle's own trigger, switched off once the stack has touched it.</summary>
    public Collider? collider;

    protected override void OnTriggerEnter(Collider other)
    {
        var player = GameHelper.Instance?.Player;

        // A run is lost once: a body already down (a bar sweeping it again, a second obstacle
        // reaching it or its falling stack) neither fails it again nor counts another hit.
        if (player != null && player.State == PlayerState.Dead)
        {
            return;
        }

        if (other.Tag == TubeExtendItem.PlayerTag)
        {
            player?.SetPlayerState(PlayerState.Dead);
            Log.Info("Fail");
            CountHit(type);
        }
        else if (other.Tag == BreathingTubeTag)
        {
            if (collider != null)
            {
                collider.Enabled = false;
            }

            CountHit(type);
            EventDispatcher.Push(EventId.PlayerTouchObstacle, EventPayload.Of(Transform.Position.Y - GameConfig.GROUND_Y_POSITION, maxRemoveAmountOfStacks));
            AudioController.Instance?.PlaySound(SoundName.Sound_CollisionLadder, false);
            Host.Device.Vibrate();
        }
    }

    /// <summary>Raises the hit counter of a kind; a value outside the three kinds raises none.</summary>
    public static void CountHit(ObstacleType kind)
    {
        switch (kind)
        {
            case ObstacleType.RoadBlock:
                InGameData.NumOfRoadObstacleHit++;
                break;
            case ObstacleType.SpinningPillar:
                InGameData.NumOfSpinningPillarHit++;
                break;
            case ObstacleType.FloatingObstacle:
                InGameData.NumOfFloatingObstacleHit++;
                break;
        }
    }
}
