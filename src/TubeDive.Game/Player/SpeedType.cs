namespace TubeDive.Game.Player;

/// <summary>Which of the movement's speeds <see cref="PlayerMovement.SetSpeed"/> picks.</summary>
public enum SpeedType
{
    None = 0,
    Walking = 1,
    Running = 2,
    Jump = 3,
}
