namespace TubeDive.Engine.Platform;

/// <summary>The desktop systems the game is packaged for; each keeps its files in its own places.</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}
