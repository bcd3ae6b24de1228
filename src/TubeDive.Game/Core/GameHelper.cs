using TubeDive.Game.Player;
using TubeDive.Game.Utils;

namespace TubeDive.Game.Core;

/// <summary>The level's own single instance through which other components find its player and camera.</summary>
public sealed class GameHelper : Singleton<GameHelper>
{
    /// <summary>The level's player; set by the scene builder, or found when the level starts.</summary>
    public PlayerController? player;

    /// <summary>The level's camera follower, set by the scene builder.</summary>
    public CameraFollow? cameraFollow;

    public PlayerController? Player => player;

    public CameraFollow? CameraFollower => cameraFollow;

    protected override void Start()
    {
        if (player == null)
        {
            player = FindObjectOfType<PlayerController>();
        }
    }
}
