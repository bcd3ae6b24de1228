namespace TubeDive.Game.Demo;

/// <summary>Which diver the skeleton demo's keys act on, left to right as they stand.</summary>
public enum SkeletonSelection
{
    Bamboo,
    Both,
    Plastic,
}
