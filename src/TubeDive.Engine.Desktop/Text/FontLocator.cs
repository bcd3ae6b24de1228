using TubeDive.Engine.Platform;

namespace TubeDive.Engine.Desktop.Text;

/// <summary>
/// Finds a TrueType font on this machine: what fontconfig picks for a bold sans (or a plain
/// one) where the system has fontconfig, else the first usual sans in the system's own font
/// folders; none means the window library's built-in font. Needs no window.
/// </summary>
public static class FontLocator
{
    // Best first; a bold face reads better at the sizes the game's labels use.
    private static readonly string[] LinuxFaces =
    [
        "DejaVuSans-Bold.ttf", "DejaVuSans.ttf", "LiberationSans-Bold.ttf", "LiberationSans-Regular.ttf",
        "NotoSans-Bold.ttf", "NotoSans-Regular.ttf",
    ];

    // Where distributions put those faces under a font folder.
    private static readonly string[] LinuxLayouts = ["truetype/dejavu", "TTF", "dejavu", "truetype/liberation", "truetype/noto", "noto", ""];

    private static readonly string[] WindowsFaces = ["arialbd.ttf", "segoeuib.ttf", "verdanab.ttf", "arial.ttf", "segoeui.ttf", "verdana.ttf"];

    private static readonly string[] MacFaces = ["Arial Bold.ttf", "Verdana Bold.ttf", "Arial.ttf", "Verdana.ttf"];

    /// <summary>The font file to use, or null when this machine has none we can read.</summary>
    /// <param name="askFontconfig">Returns fontconfig's file for a pattern, or null; runs <c>fc-match</c> by default.</param>
    /// <param name="fileExists">Whether a file exists; the file system by default.</param>
    /// <param name="system">Whose folders are searched; this machine's by default.</param>
    /// <param name="getEnvironment">Reads an environment variable; the process's own by default.</param>
    public static string? Find(
        Func<string, string?>? askFontconfig = null,
        Func<string, bool>? fileExists = null,
        HostSystem? system = null,
        Func<string, string?>? getEnvironment = null)
    {
        askFontconfig ??= FcMatch;
        fileExists ??= File.Exists;
        HostSystem target = system ?? HostSystems.Current;

        // Windows has no fontconfig; elsewhere a machine without it is remembered and not asked again.
        if (target != HostSystem.Windows)
        {
            foreach (string pattern in new[] { "sans:bold", "sans" })
            {
                string? file = askFontconfig(pattern)?.Trim();
                if (!string.IsNullOrEmpty(file) && IsTrueType(file) && fileExists(file))
                {
                    return file;
                }
            }
        }

        foreach (string path in Candidates(target, getEnvironment ?? Environment.GetEnvironmentVariable))
        {
            if (fileExists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>The usual sans font files in <paramref name="system"/>'s font folders, best face first.</summary>
    public static IReadOnlyList<string> Candidates(HostSystem system, Func<string, string?> getEnvironment)
    {
        var folders = FontFolders(system, getEnvironment);
        var faces = system switch
        {
            HostSystem.Windows => WindowsFaces,
            HostSystem.MacOS => MacFaces,
            _ => LinuxFaces,
        };
        string[] layouts = system == HostSystem.Linux ? LinuxLayouts : [""];
        var paths = new List<string>();
        foreach (string face in faces)
        {
            foreach (string folder in folders)
            {
                foreach (string layout in layouts)
                {
                    paths.Add(layout.Length == 0
                        ? HostSystems.Join(system, folder, face)
                        : HostSystems.Join(system, folder, layout, face));
                }
            }
        }

        return paths;
    }

    /// <summary>The folders <paramref name="system"/> keeps fonts in: the system's first, then the user's.</summary>
    public static IReadOnlyList<string> FontFolders(HostSystem system, Func<string, string?> getEnvironment)
    {
        var folders = new List<string>();
        void AddBelow(string? root, params string[] below)
        {
            if (HostSystems.IsAbsolute(system, root))
            {
                folders.Add(HostSystems.Join(system, root, below));
            }
        }

        switch (system)
        {
            case HostSystem.Windows:
                string? windows = getEnvironment("WINDIR") ?? getEnvironment("SystemRoot");
                AddBelow(HostSystems.IsAbsolute(system, windows) ? windows : @"C:\Windows", "Fonts");
                AddBelow(getEnvironment("LOCALAPPDATA"), "Microsoft", "Windows", "Fonts");
                break;
            case HostSystem.MacOS:
                folders.Add("/System/Library/Fonts/Supplemental");
                folders.Add("/System/Library/Fonts");
                folders.Add("/Library/Fonts");
                AddBelow(getEnvironment("HOME"), "Library", "Fonts");
                break;
            default:
                folders.Add("/usr/share/fonts");
                folders.Add("/usr/local/share/fonts");
                string? dataHome = getEnvironment("XDG_DATA_HOME");
                if (HostSystems.IsAbsolute(system, dataHome))
                {
                    AddBelow(dataHome, "fonts");
                }
                else
                {
                    AddBelow(getEnvironment("HOME"), ".local", "share", "fonts");
                }

                AddBelow(getEnvironment("HOME"), ".fonts");
                break;
        }

        return folders;
    }

    /// <summary>Whether the file name is one the window library's font loader reads.</summary>
    public static bool IsTrueType(string path)
    {
        string extension = Path.GetExtension(path);
        return extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || extension.Equals(".otf", StringComparison.OrdinalIgnoreCase);
    }

    private static string? FcMatch(string pattern) => FontconfigQuery.Match("%{file}", pattern);
}
