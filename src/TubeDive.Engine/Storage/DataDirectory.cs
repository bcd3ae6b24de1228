using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Platform;

namespace TubeDive.Engine.Storage;

/// <summary>Where the game keeps its files (preferences, settings, cloud saves, the log, caches).</summary>
public static class DataDirectory
{
    /// <summary>The folder's name on Linux, lower case as the XDG folders' names are.</summary>
    public const string FolderName = "tubedive";

    /// <summary>The folder's name on Windows and macOS, where application folders carry the game's name.</summary>
    public const string AppFolderName = "TubeDive";

    /// <summary>
    /// The directory given on the command line, made absolute; else the system's place for an
    /// application's own data:
    /// Linux <c>$XDG_DATA_HOME/tubedive</c>, else <c>$HOME/.local/share/tubedive</c>;
    /// Windows <c>%APPDATA%\TubeDive</c>, else <c>%USERPROFILE%\AppData\Roaming\TubeDive</c>;
    /// macOS <c>$HOME/Library/Application Support/TubeDive</c>;
    /// else, when no variable gives an absolute path, a folder <c>data</c> beside the executable.
    /// </summary>
    /// <param name="getEnvironment">Reads an environment variable; the process's own by default.</param>
    /// <param name="system">The system whose places are used; this machine's by default. Paths of
    /// another system are built as text only (nothing on this machine is asked).</param>
    public static string Resolve(string? overrideDirectory, Func<string, string?>? getEnvironment = null, HostSystem? system = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            return Path.GetFullPath(overrideDirectory);
        }

        getEnvironment ??= Environment.GetEnvironmentVariable;
        HostSystem target = system ?? HostSystems.Current;
        string? found = target switch
        {
            HostSystem.Windows => FromVariable(target, getEnvironment("APPDATA"), AppFolderName)
                ?? FromVariable(target, getEnvironment("USERPROFILE"), "AppData", "Roaming", AppFolderName),
            HostSystem.MacOS => FromVariable(target, getEnvironment("HOME"), "Library", "Application Support", AppFolderName),
            _ => FromVariable(target, getEnvironment("XDG_DATA_HOME"), FolderName)
                ?? FromVariable(target, getEnvironment("HOME"), ".local", "share", FolderName),
        };
        if (found != null)
        {
            return target == HostSystems.Current ? Path.GetFullPath(found) : found;
        }

        string beside = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "data"));
        Log.Warning($"{VariablesLookedAt(target)} an absolute path; the game keeps its data in {beside}");
        return beside;
    }

    private static string? FromVariable(HostSystem system, string? value, params string[] below) =>
        HostSystems.IsAbsolute(system, value) ? HostSystems.Join(system, value, below) : null;

    private static string VariablesLookedAt(HostSystem system) => system switch
    {
        HostSystem.Windows => "Neither APPDATA nor USERPROFILE is",
        HostSystem.MacOS => "HOME is not",
        _ => "Neither XDG_DATA_HOME nor HOME is",
    };
}
