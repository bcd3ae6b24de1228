namespace TubeDive.Game.Player;

/// <summary>The character's states; numbered differently from <see cref="AnimState"/> from 4 on.</summary>
public enum PlayerState
{
    Idle = 0,
    Walking = 1,
    Walking_With_BambooTubes = 2,
    Walking_With_PlasticTubes = 3,
    Jump_Normal = 4,
    Jump_Lock_Hand = 5,
    Obstacle = 6,
    Dead = 7,
}
