namespace TubeDive.Engine.Tweens;

/// <summary>How a rotation tween turns towards its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way from the start orientation to the end orientation.</summary>
    Fast,

    /// <summary>
    /// Each Euler angle moves in a straight line from its start to the given end, so
    /// (0, 0, 0) to (0, 360, 0) is one whole turn.
    /// </summary>
    FullTurn,
}
