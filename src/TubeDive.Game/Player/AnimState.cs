namespace TubeDive.Game.Player;

/// <summary>The animation states of the character; each name is also an animator trigger.</summary>
public enum AnimState
{
    Idle = 0,
    Walking = 1,
    Walking_With_BambooTubes = 2,
    Walking_With_PlasticTubes = 3,
    Dead = 4,
    Jump_Normal = 5,
    Jump_Lock_Hand = 6,
}
