namespace TubeDive.Game.Content.Levels;

/// <summary>One ladder step past the end of the road: where it stands and how high its top is.</summary>
public sealed class LadderStepPlace
{
    public required float Z { get; init; }

    /// <summary>Height above the road of the step's top: the stack must reach it to tip the step over.</summary>
    public required float Height { get; init; }
}
