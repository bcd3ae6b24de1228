using System.Diagnostics;
using System.Reflection;

namespace TubeDive.Engine.Tests.Support;

/// <summary>
/// Starts one of the little writer programs the kill tests use as a child process: its assembly
/// sits in our output folder because the test project references it.
/// </summary>
internal static class ChildWriter
{
    public static ProcessStartInfo StartInfo(Assembly writer, string dataDirectory)
    {
        string dll = writer.Location;
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (!File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")))
        {
            // Not copied along with the reference: borrow the test assembly's, same runtime.
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add("--runtimeconfig");
            info.ArgumentList.Add(Path.ChangeExtension(typeof(ChildWriter).Assembly.Location, ".runtimeconfig.json"));
        }

        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(dataDirectory);
        return info;
    }

    /// <summary>What the child wrote on its error stream so far, for assertion messages.</summary>
    public static string Joined(List<string> lines)
    {
        lock (lines)
        {
            return string.Join(" | ", lines);
        }
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
