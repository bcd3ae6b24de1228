namespace TubeDive.Engine.Tweens;

/// <summary>Where a tween is in its life.</summary>
internal enum TweenState
{
    Active,
    Completed,
    Killed,
}
