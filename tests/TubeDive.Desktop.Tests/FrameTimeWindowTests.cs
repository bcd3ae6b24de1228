/*
 * Runs the engine's host with a test scene in a real window on an X display, then reads back what
 * the host's profiler recorded and what the window shows. Each test builds the window first, the
 * host on that window's backend second and the scene last, and disposal runs in reverse, so the
 * host goes before its window. The overlay test compares captured pixels with the profiler's own
 * flag, because the flag alone would not prove that anything was drawn.
 */
using TubeDive.Desktop.Tests.Scenes;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;

namespace TubeDive.Desktop.Tests;

/// <summary>The frame-time figures of a real window, and the F3 overlay that shows them.</summary>
[Collection(XvfbCollection.Name)]
public sealed class FrameTimeWindowTests
{
    private readonly XvfbDisplay _display;

    public FrameTimeWindowTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void A_window_frame_charges_its_drawing_to_the_drawing_phases_and_counts_its_draws()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        _ = new TestScene(host);
        host.RunFrames(20);

        // Recent(0) is the newest frame and higher indexes go back in time, so of the 20 frames
        // run only the last ten are judged.
        for (int i = 0; i < 10; i++)
        {
            ref readonly FrameSample sample = ref host.Profiler.Recent(i);
            Assert.True(sample.Phases[FramePhase.SceneSubmission] > 0);
            Assert.True(sample.Phases[FramePhase.GlCalls] > 0);
            Assert.True(sample.Phases[FramePhase.Ui] > 0);
            Assert.True(sample.Phases[FramePhase.Present] > 0);

            // The cube and the cylinder at least; the sprite and label are drawn too.
            Assert.True(sample.DrawCalls >= 2, $"{sample.DrawCalls} draw calls");
            // A cube has six faces of two triangles, hence 12; the 2 on top is a low floor for
            // everything else.
            Assert.True(sample.Triangles >= 12 + 2, $"{sample.Triangles} triangles");
        }
    }

    [Fact]
    public void F3_shows_the_overlay_over_the_game_and_hides_it_again()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        _ = new TestScene(host);
        host.RunFrames(10);
        PngImage without = window.Capture("without-overlay");

        var driver = new XdotoolDriver(_display);
        // Frames are stepped while the key is sent, because the game reads its input only as
        // frames run.
        driver.Run(d => d.Press("F3"), () => host.Step(1f / 60f), TimeSpan.FromSeconds(20));
        host.RunFrames(5);
        Assert.True(host.Profiler.OverlayVisible, "F3 did not show the overlay");
        PngImage with = window.Capture("with-overlay");

        // The overlay's dark panel sits at the top left, over the game's picture.
        Assert.True(Brightness(with, 20, 12) < Brightness(without, 20, 12) - 40, $"{Brightness(with, 20, 12)} vs {Brightness(without, 20, 12)}");

        driver.Run(d => d.Press("F3"), () => host.Step(1f / 60f), TimeSpan.FromSeconds(20));
        host.RunFrames(5);
        Assert.False(host.Profiler.OverlayVisible, "a second F3 did not hide the overlay");
        PngImage again = window.Capture("overlay-hidden");
        // The second capture must match the first within 6 levels: if the bare picture reads 120,
        // the overlay must read below 80 and this one 114 to 126.
        Assert.InRange(Brightness(again, 20, 12), Brightness(without, 20, 12) - 6, Brightness(without, 20, 12) + 6);
    }

    /// <summary>
    /// Plain mean of the three channels; bytes widen to int, so the sum of up to 765 cannot
    /// overflow.
    /// </summary>
    private static int Brightness(PngImage image, int x, int y)
    {
        var (r, g, b, _) = image[x, y];
        return (r + g + b) / 3;
    }
}
