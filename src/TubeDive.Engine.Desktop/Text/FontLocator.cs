namespace TubeDive.Engine.Desktop.Text;

/// <summary>
/// Finds a TrueType font on this machine: what fontconfig picks for a bold sans (or a plain
/// one), else the first of a few usual places that exists. Needs no window.
/// </summary>
public static class FontLocator
{
    /// <summary>Where sans fonts usually are, best first.</summary>
    public static readonly IReadOnlyList<string> KnownPaths = new[]
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    /// <summary>The font file to use, or null when this machine has none we can read.</summary>
    /// <param name="askFontconfig">Returns fontconfig's file for a pattern, or null; runs <c>fc-match</c> by default.</param>
    /// <param name="fileExists">Whether a file exists; the file system by default.</param>
    public static string? Find(Func<string, string?>? askFontconfig = null, Func<string, bool>? fileExists = null)
    {
        askFontconfig ??= FcMatch;
        fileExists ??= File.Exists;
        foreach (string pattern in new[] { "sans:bold", "sans" })
        {
            string? file = askFontconfig(pattern)?.Trim();
            if (!string.IsNullOrEmpty(file) && IsTrueType(file) && fileExists(file))
            {
                return file;
            }
        }

        foreach (string path in KnownPaths)
        {
            if (fileExists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>Whether the file name is one the window library's font loader reads.</summary>
    public static bool IsTrueType(string path)
    {
        string extension = Path.GetExtension(path);
        return extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || extension.Equals(".otf", StringComparison.OrdinalIgnoreCase);
    }

    private static string? FcMatch(string pattern) => FontconfigQuery.Match("%{file}", pattern);
}
