using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Player;

/// <summary>Something that can be handed a path of waypoints to follow over the road.</summary>
public interface IRoadUpDownMovement
{
    void DoMovePath(List<Transform> path);
}
