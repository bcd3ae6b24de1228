using Raylib_cs;
using TubeDive.Engine.Desktop;

namespace TubeDive.Desktop.Tests.Support;

/// <summary>
/// A real game window opened in the test process on the tests' display, with helpers to draw
/// one frame and read it back. Set TUBEDIVE_TEST_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class TestWindow : IDisposable
{
    private readonly TempDirectory _folder = new();
    private int _shots;

    public TestWindow(XvfbDisplay display, int width = DesktopBackend.DefaultWidth, int height = DesktopBackend.DefaultHeight, string? artCacheFolder = null, bool antialiasing = false)
    {
        NativeEnvironment.Set("DISPLAY", display.Require());
        Backend = new DesktopBackend(width, height, openAudio: false, artCacheFolder: artCacheFolder, antialiasing: antialiasing);
        Raylib.SetTargetFPS(0);
    }

    public DesktopBackend Backend { get; }

    public int Width => Raylib.GetScreenWidth();

    /// <summary>Steps <paramref name="host"/> until every picture asked for is on the card, then one frame more to draw it.</summary>
    public void StepUntilArtIsUp(Engine.Hosting.GameHost host)
    {
        var guard = System.Diagnostics.Stopwatch.StartNew();
        host.Step(1f / 60f);
        while (Backend.PendingArt > 0)
        {
            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(20), $"{Backend.PendingArt} pictures still not up after 20 s");
            host.Step(1f / 60f);
        }

        host.Step(1f / 60f);
    }

    public int Height => Raylib.GetScreenHeight();

    /// <summary>Draws one frame over a cleared sky and returns what reached the screen.</summary>
    public PngImage Frame(Action draw, string name)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesktopBackend.SkyColor);
        draw();
        Raylib.EndDrawing();
        return Capture(name);
    }

    /// <summary>The frame just presented.</summary>
    public PngImage Capture(string name)
    {
        string path = _folder.File($"{++_shots:D2}-{name}.png");
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            Assert.True(Raylib.ExportImage(image, path), $"could not write {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        string? keep = Environment.GetEnvironmentVariable("TUBEDIVE_TEST_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
        }

        return PngImage.Load(path);
    }

    public void Dispose()
    {
        Backend.Dispose();
        _folder.Dispose();
    }
}
