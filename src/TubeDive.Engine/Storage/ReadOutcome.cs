namespace TubeDive.Engine.Storage;

/// <summary>What a bounded read of a file found.</summary>
public enum ReadOutcome
{
    /// <summary>The file was read whole.</summary>
    Read,

    /// <summary>There is no file at the path (a first run, or a link to nothing).</summary>
    Missing,

    /// <summary>The file (or what its link leads to) holds more than the cap; nothing was kept.</summary>
    TooLarge,

    /// <summary>The path names a folder.</summary>
    NotAFile,
}
