using System.Diagnostics;

namespace TubeDive.Desktop.Tests.Support;

/// <summary>Runs the built game executable (the copy beside the tests) as a child process.</summary>
public static class GameProcess
{
    /// <summary>Longest a run may take before it counts as hung and is killed.</summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "TubeDive.dll");

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    /// <param name="whileRunning">Called once the process has started (to drive its window).</param>
    /// <param name="gameAssembly">The game to run; the copy beside the tests unless given.</param>
    /// <param name="hangGuard">How long the run may take before it counts as hung; two minutes unless given.</param>
    public static GameRun Run(
        IEnumerable<string> args,
        IReadOnlyDictionary<string, string?>? environment = null,
        Action<Process>? whileRunning = null,
        string? gameAssembly = null,
        TimeSpan? hangGuard = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(gameAssembly ?? GameAssembly);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        try
        {
            whileRunning?.Invoke(process);
            if (!process.WaitForExit(hangGuard ?? HangGuard))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                Assert.Fail($"The game did not exit and was killed.\n{new GameRun(-1, stdout.Result, stderr.Result)}");
            }
        }
        catch
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            throw;
        }

        process.WaitForExit();
        return new GameRun(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }

        return "dotnet";
    }
}
