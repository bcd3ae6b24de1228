using System.Text.Json.Nodes;

namespace TubeDive.Desktop.Tests.Support;

/// <summary>
/// A copy of the built game in a fresh folder, with its own content folder a test may change
/// (a level file the loader refuses). The assemblies are copied, so the game takes the copy's
/// folder as its own; the large native-library folders are linked, not copied.
/// </summary>
public sealed class GameCopy : IDisposable
{
    private readonly TempDirectory _folder = new();

    public GameCopy()
    {
        string source = AppContext.BaseDirectory;
        foreach (string file in Directory.GetFiles(source))
        {
            File.Copy(file, Path.Combine(_folder.Path, Path.GetFileName(file)));
        }

        foreach (string directory in Directory.GetDirectories(source))
        {
            string name = Path.GetFileName(directory);
            if (name != "content")
            {
                Directory.CreateSymbolicLink(Path.Combine(_folder.Path, name), directory);
            }
        }

        CopyTree(Path.Combine(source, "content"), Content);
    }

    /// <summary>The copy's game assembly, to run with <see cref="GameProcess.Run"/>.</summary>
    public string GameAssembly => Path.Combine(_folder.Path, "TubeDive.dll");

    public string Content => Path.Combine(_folder.Path, "content");

    /// <summary>Gives the first road piece of level scene <paramref name="level"/> a negative length.</summary>
    public void BreakLevel(int level)
    {
        string path = Path.Combine(Content, "levels", $"MapLevel_{level}.json");
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        root["road"]![0]!["length"] = -5;
        File.WriteAllText(path, root.ToJsonString());
    }

    public void Dispose() => _folder.Dispose();

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string directory in Directory.GetDirectories(from))
        {
            CopyTree(directory, Path.Combine(to, Path.GetFileName(directory)));
        }
    }
}
