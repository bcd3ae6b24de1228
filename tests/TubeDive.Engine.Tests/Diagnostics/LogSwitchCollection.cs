namespace TubeDive.Engine.Tests.Diagnostics;

/// <summary>Tests that flip the process-wide log switch or install sinks run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogSwitchCollection
{
    public const string Name = "Process-wide log state";
}
