using System.Text.Json.Serialization;

namespace TubeDive.Game.Content.Levels;

/// <summary>The three places of the ladder section: the end of the road, the end of the ladders, the jump.</summary>
public sealed class LevelTriggers
{
    /// <summary>"StartEOL1": the road ends, the run-up to the ladders begins.</summary>
    [JsonPropertyName("StartEOL1")]
    public required float StartEOL1 { get; init; }

    /// <summary>"AddTubesEOL1": past the last step, the stack grows by the multiplier.</summary>
    [JsonPropertyName("AddTubesEOL1")]
    public required float AddTubesEOL1 { get; init; }

    /// <summary>"EndEOL1": the character jumps into the dive.</summary>
    [JsonPropertyName("EndEOL1")]
    public required float EndEOL1 { get; init; }
}
