namespace TubeDive.Engine.Cloud;

/// <summary>The package's handle for this app.</summary>
public sealed class CloudApp
{
    internal CloudApp(string name, string dataDirectory)
    {
        Name = name;
        DataDirectory = dataDirectory;
    }

    public string Name { get; }

    /// <summary>The folder where the package keeps its files.</summary>
    public string DataDirectory { get; }
}
