namespace TubeDive.Game.Services;

/// <summary>The game's sound effects, by the moment each one plays.</summary>
public enum SoundName
{
    /// <summary>The stack touches a ladder step or an obstacle.</summary>
    Sound_CollisionLadder = 0,

    /// <summary>Play, next level and try again are pressed.</summary>
    Sound_Click = 1,

    /// <summary>A pickup of the carried kind (or the first one) is taken.</summary>
    Sound_CorectItem = 2,

    /// <summary>The level-complete screen is on its way.</summary>
    Sound_Win = 3,

    /// <summary>The fail screen opens.</summary>
    Sound_Fail = 4,

    /// <summary>The level-complete screen shows newly met obstacles.</summary>
    Sound_UnlockObstacle = 5,

    /// <summary>The diver touches a sea creature.</summary>
    Sound_CollissionAnimal = 6,

    /// <summary>A pickup of the other kind is taken.</summary>
    Sound_WrongItem = 7,

    /// <summary>Kept for the scenes; the game itself never plays it.</summary>
    Sound_CollisionObstacle = 8,

    /// <summary>A change pad of a real kind is crossed.</summary>
    Sound_ChangeType = 9,
}
