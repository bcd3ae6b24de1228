namespace TubeDive.Engine.Platform;

/// <summary>Which system the game runs on, and how that system writes its paths.</summary>
public static class HostSystems
{
    /// <summary>The system this process runs on; anything that is neither Windows nor macOS is treated as Linux.</summary>
    public static HostSystem Current =>
        OperatingSystem.IsWindows() ? HostSystem.Windows
        : OperatingSystem.IsMacOS() ? HostSystem.MacOS
        : HostSystem.Linux;

    /// <summary>The character that separates folders in a path on <paramref name="system"/>.</summary>
    public static char Separator(HostSystem system) => system == HostSystem.Windows ? '\\' : '/';

    /// <summary>
    /// Whether <paramref name="path"/> is a whole path on <paramref name="system"/>, not one that
    /// depends on the working folder: <c>C:\…</c> or <c>\\server\…</c> on Windows, <c>/…</c> elsewhere.
    /// Answered from the text alone, so it holds for any system on any machine.
    /// </summary>
    public static bool IsAbsolute(HostSystem system, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        if (system != HostSystem.Windows)
        {
            return path[0] == '/';
        }

        bool drive = path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && (path[2] == '\\' || path[2] == '/');
        bool share = path.Length >= 3 && path[0] == '\\' && path[1] == '\\' && path[2] != '\\';
        return drive || share;
    }

    /// <summary>Joins folders with <paramref name="system"/>'s separator, without doubling one at a join.</summary>
    public static string Join(HostSystem system, string first, params string[] rest)
    {
        char separator = Separator(system);
        var path = new System.Text.StringBuilder(first);
        foreach (string part in rest)
        {
            if (path.Length > 0 && !IsSeparator(system, path[^1]))
            {
                path.Append(separator);
            }

            path.Append(part.TrimStart('/', separator));
        }

        return path.ToString();
    }

    private static bool IsSeparator(HostSystem system, char c) => c == '/' || (system == HostSystem.Windows && c == '\\');
}
