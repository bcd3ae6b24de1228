using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Player;

/// <summary>
/// The camera rig that follows the character. The level's <see cref="Core.GameHelper"/> hands
/// it to the rest of the game; the following itself comes with the camera's own work.
/// </summary>
public class CameraFollow : Component
{
}
