using TubeDive.Desktop.Tests.Support;

namespace TubeDive.Desktop.Tests.Pictures;

/// <summary>
/// Renders the picture shots, each in its own game process on its own private Xvfb display
/// (windows sharing a screen take the focus from each other, and the game pauses a run without
/// it), several at once: the first shot asked for starts them all, so the suite waits about as
/// long as its slowest shot rather than the sum. The pictures land in the test output's
/// pictures/ folder.
/// </summary>
public static class PictureRenders
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Task<(string Png, GameRun Run)>> Started = new();
    private static SemaphoreSlim? _slots;

    public static string OutputFolder => Path.Combine(AppContext.BaseDirectory, "pictures");

    /// <summary>The picture of <paramref name="shot"/> (its path) and how its run ended.</summary>
    public static (string Png, GameRun Run) Get(PictureShot shot, IEnumerable<PictureShot> batch)
    {
        Task<(string, GameRun)> task;
        lock (Gate)
        {
            _slots ??= new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 2, 8));
            foreach (PictureShot other in batch.Prepend(shot))
            {
                if (!Started.ContainsKey(other.Name))
                {
                    Started[other.Name] = Task.Run(() => Render(other, _slots));
                }
            }

            task = Started[shot.Name];
        }

        return task.GetAwaiter().GetResult();
    }

    private static (string, GameRun) Render(PictureShot shot, SemaphoreSlim slots)
    {
        slots.Wait();
        try
        {
            Directory.CreateDirectory(OutputFolder);
            string png = Path.Combine(OutputFolder, shot.Name + ".png");
            File.Delete(png);
            using var data = new TempDirectory();
            using var screen = XvfbDisplay.StartPrivate();
            string display = screen.Require();
            GameRun run = GameProcess.Run(
                shot.Arguments.Concat(new[] { "--screenshot", png, "--data-dir", data.Path }),
                new Dictionary<string, string?> { ["DISPLAY"] = display });
            return (png, run);
        }
        finally
        {
            slots.Release();
        }
    }
}
