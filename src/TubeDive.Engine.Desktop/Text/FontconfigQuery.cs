using System.Diagnostics;

namespace TubeDive.Engine.Desktop.Text;

/// <summary>
/// Asks fontconfig (<c>fc-match</c>) which font answers a pattern, printed in a given format.
/// A machine without fontconfig is remembered, so it is not asked again.
/// </summary>
internal static class FontconfigQuery
{
    private static volatile bool _noFontconfig;

    /// <summary>What <c>fc-match -f <paramref name="format"/> <paramref name="pattern"/></c> printed, or null when it could not answer.</summary>
    public static string? Match(string format, string pattern)
    {
        if (_noFontconfig)
        {
            return null;
        }

        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add(format);
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }

            _ = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine.
            _noFontconfig = true;
            return null;
        }
    }
}
