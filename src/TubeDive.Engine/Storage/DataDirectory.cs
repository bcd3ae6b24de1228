using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Storage;

/// <summary>Where the game keeps its files (preferences, cloud saves).</summary>
public static class DataDirectory
{
    public const string FolderName = "tubedive";

    /// <summary>
    /// The directory given on the command line, made absolute; else
    /// <c>$XDG_DATA_HOME/tubedive</c>; else <c>$HOME/.local/share/tubedive</c>; else, when
    /// neither variable is an absolute path, a folder <c>data</c> beside the executable.
    /// </summary>
    /// <param name="getEnvironment">Reads an environment variable; the process's own by default.</param>
    public static string Resolve(string? overrideDirectory, Func<string, string?>? getEnvironment = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            return Path.GetFullPath(overrideDirectory);
        }

        getEnvironment ??= Environment.GetEnvironmentVariable;

        string? dataHome = getEnvironment("XDG_DATA_HOME");
        if (IsAbsolute(dataHome))
        {
            return Path.GetFullPath(Path.Combine(dataHome, FolderName));
        }

        string? home = getEnvironment("HOME");
        if (IsAbsolute(home))
        {
            return Path.GetFullPath(Path.Combine(home, ".local", "share", FolderName));
        }

        string beside = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "data"));
        Log.Warning($"Neither XDG_DATA_HOME nor HOME is an absolute path; the game keeps its data in {beside}");
        return beside;
    }

    private static bool IsAbsolute([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? path) =>
        !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);
}
