namespace TubeDive.Engine.Tests.Storage;

/// <summary>A fresh directory under the system's temp folder, removed with everything in it on dispose.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Root = Directory.CreateTempSubdirectory("tubedive-storage-").FullName;
        Path = System.IO.Path.Combine(Root, "data");
        Directory.CreateDirectory(Path);
    }

    /// <summary>The folder holding <see cref="Path"/>; tests may swap <see cref="Path"/> for a file.</summary>
    public string Root { get; }

    /// <summary>The data directory the test uses.</summary>
    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // Best effort: the temp folder is the system's to clean.
        }
    }
}
