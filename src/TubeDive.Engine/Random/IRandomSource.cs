using System.Numerics;

namespace TubeDive.Engine.Random;

/// <summary>The game's random numbers. One source per host, seedable so a run can be replayed.</summary>
public interface IRandomSource
{
    /// <summary>An int in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A float in [0, 1].</summary>
    float Value { get; }

    /// <summary>A point inside (or on) the sphere of radius 1 around the origin, uniformly spread.</summary>
    Vector3 InsideUnitSphere { get; }
}
