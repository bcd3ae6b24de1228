namespace TubeDive.Game.Services;

/// <summary>The feedback service's answer; a member it leaves out keeps its default.</summary>
public sealed class ResBase
{
    public int success;

    public string? message;
}
