namespace TubeDive.Engine.Tests.Support;

/// <summary>
/// Tests that count a thread's allocated bytes run alone, after the parallel ones. A collection
/// set off by another test's allocations moves the counted thread's allocation context, and the
/// count then shows bytes that were never allocated (a loop of plain arithmetic read 52 KB with
/// collections running on another thread, 0 without).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
