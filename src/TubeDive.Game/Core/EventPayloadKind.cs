namespace TubeDive.Game.Core;

/// <summary>What an event payload holds.</summary>
public enum EventPayloadKind
{
    Empty,
    TubeType,
    Float,
    Int,
    HeightAndCount,
}
