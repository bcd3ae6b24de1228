namespace TubeDive.Engine.Tweens;

/// <summary>The value a <see cref="FloatTween"/> drives.</summary>
internal enum FloatProperty
{
    Custom,
    PositionX,
    PositionY,
    PositionZ,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    Alpha,
}
