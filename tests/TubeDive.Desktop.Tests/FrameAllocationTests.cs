using System.Runtime;
using TubeDive.Desktop.Tests.Scenes;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Hosting;

namespace TubeDive.Desktop.Tests;

/// <summary>The desktop frame (input, scene, UI, sound) allocates nothing once the scene is steady.</summary>
[Collection(XvfbCollection.Name)]
public sealed class FrameAllocationTests
{
    private const int WarmUpFrames = 30;

    // The background compiler starts a little after the process stops meeting new code and
    // has optimised the frame path within a few hundred frames.
    private const int MinRecompileFrames = 300;

    // Frames in a row without a method being compiled anywhere in the process.
    private const int QuietFrames = 240;

    private const int MaxRecompileFrames = 1200;

    private readonly XvfbDisplay _display;

    public FrameAllocationTests(XvfbDisplay display) => _display = display;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_frames_of_the_test_scene_allocate_nothing(bool frameTimeOverlay)
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        host.Profiler.OverlayVisible = frameTimeOverlay;
        var scene = new TestScene(host);
        WarmUp(host, scene, recordedFrames: 60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A second or so into play the runtime's background compiler swaps optimised code into the
    /// frame path, and that code reaches the window library by other routes than the first code
    /// did. These frames run across the swap, until the process has compiled nothing for a
    /// while; on a busy machine the swap can land inside the short measurement above.
    /// </summary>
    [Fact]
    public void Frames_allocate_nothing_while_the_runtime_optimises_the_frame_path()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        var scene = new TestScene(host);
        WarmUp(host, scene, recordedFrames: MaxRecompileFrames);
        long compiledBefore = JitInfo.GetCompiledMethodCount();

        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        int quiet = 0;
        long compiled = compiledBefore;
        while (frames < MaxRecompileFrames && (frames < MinRecompileFrames || quiet < QuietFrames))
        {
            host.Step(1f / 60f);
            frames++;
            long now = JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(
            allocated == 0,
            $"{allocated} bytes allocated in {frames} frames, during which {compiled - compiledBefore} methods were compiled.");
    }

    private static void WarmUp(GameHost host, TestScene scene, int recordedFrames)
    {
        WindowLibraryStubs.Prepare();
        host.RunFrames(WarmUpFrames);

        // The recorder keeps one entry a frame.
        scene.Pointer.Frames.Capacity = WarmUpFrames + recordedFrames + 10;
    }
}
