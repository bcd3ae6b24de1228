namespace TubeDive.Desktop.Tests.Support;

/// <summary>How one run of the game executable ended.</summary>
public sealed record GameRun(int ExitCode, string StandardOutput, string StandardError)
{
    public override string ToString() =>
        $"exit code {ExitCode}\n--- stdout ---\n{StandardOutput}\n--- stderr ---\n{StandardError}";
}
