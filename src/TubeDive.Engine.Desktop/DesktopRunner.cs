using Raylib_cs;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;

namespace TubeDive.Engine.Desktop;

/// <summary>
/// Runs a host in its window: one frame per displayed frame, each fed the time the last one
/// took, until the window closes, the game quits or enough frames have run.
/// </summary>
public sealed class DesktopRunner
{
    private readonly GameHost _host;
    private readonly DesktopBackend _backend;

    public DesktopRunner(GameHost host, DesktopBackend backend)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
        if (!ReferenceEquals(host.Backend, backend))
        {
            throw new ArgumentException("The host does not draw to this window.", nameof(host));
        }
    }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write the last frame (frame <see cref="MaxFrames"/>) to this PNG, then stop.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Step the game by the target frame time every frame, whatever the real time was: frame N
    /// then always shows the same moment of a run, so a screenshot command is repeatable on a
    /// slow machine too. Off by default, when the game follows the clock.
    /// </summary>
    public bool FixedSteps { get; init; }

    /// <summary>
    /// Asked before each frame whether it is the one to photograph (a moment found while the game
    /// runs); <see cref="MaxFrames"/> then only bounds the wait, and reaching it without the
    /// moment is a failure. Null photographs frame <see cref="MaxFrames"/>.
    /// </summary>
    public Func<bool>? ScreenshotDue { get; init; }

    /// <summary>Called before each frame runs (a bot reads the screen and acts here).</summary>
    public Action? BeforeFrame { get; init; }

    /// <summary>Called after each frame has run; returning false stops the loop (exit code 0).</summary>
    public Func<bool>? AfterFrame { get; init; }

    /// <summary>Runs the loop; the process exit code: 0, or 1 when the screenshot could not be written.</summary>
    public int Run(CancellationToken cancel = default)
    {
        string? screenshot = PrepareScreenshot();
        if (screenshot != null && MaxFrames is not > 0)
        {
            throw new InvalidOperationException("A screenshot needs the number of frames to render first.");
        }

        int appliedFrameRate = int.MinValue;
        int frame = 0;
        float deltaTime = TargetFrameTime();
        while (!Raylib.WindowShouldClose() && !_host.QuitRequested && !cancel.IsCancellationRequested)
        {
            int frameRate = _host.Time.TargetFrameRate;
            if (frameRate != appliedFrameRate)
            {
                Raylib.SetTargetFPS(Math.Max(frameRate, 0));
                appliedFrameRate = frameRate;
            }

            frame++;
            bool shotFrame = screenshot != null && (ScreenshotDue == null ? frame == MaxFrames : ScreenshotDue());
            bool lastFrame = frame == MaxFrames || shotFrame;
            if (shotFrame)
            {
                _backend.RequestScreenshot(screenshot!);
            }

            BeforeFrame?.Invoke();
            _host.Step(deltaTime);
            bool goOn = AfterFrame?.Invoke() ?? true;

            if (lastFrame)
            {
                if (screenshot != null && !shotFrame)
                {
                    Log.Error($"The moment to photograph did not come within {MaxFrames} frames; no screenshot was written.");
                    return 1;
                }

                return screenshot == null ? 0 : ReportScreenshot(screenshot);
            }

            if (!goOn)
            {
                if (screenshot != null)
                {
                    Log.Error($"The game stopped after {frame} frames, before the screenshot frame {MaxFrames}.");
                    return 1;
                }

                return 0;
            }

            // A frame that built a scene took as long as the build: do not hand that to the
            // next frame as game time.
            deltaTime = FixedSteps || _host.SceneManager.LoadedThisFrame ? TargetFrameTime() : Raylib.GetFrameTime();
        }

        if (screenshot != null)
        {
            Log.Error($"The game stopped after {frame} frames, before the screenshot frame {MaxFrames}.");
            return 1;
        }

        return 0;
    }

    private string? PrepareScreenshot()
    {
        if (string.IsNullOrEmpty(ScreenshotPath))
        {
            return null;
        }

        string path = Path.GetFullPath(ScreenshotPath);
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return path;
    }

    private int ReportScreenshot(string path)
    {
        if (_backend.LastScreenshotSucceeded == true)
        {
            Log.Info($"Screenshot written to {path}");
            return 0;
        }

        Log.Error($"Could not write the screenshot {path}");
        return 1;
    }

    private float TargetFrameTime()
    {
        int frameRate = _host.Time.TargetFrameRate;
        return frameRate > 0 ? 1f / frameRate : 1f / 60f;
    }
}
