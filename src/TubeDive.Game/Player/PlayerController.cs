using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Player;

/// <summary>
/// The character's state machine. The level's <see cref="Core.GameHelper"/> hands it to the
/// rest of the game; its states and reactions come with the player's own work.
/// </summary>
public class PlayerController : Component
{
}
