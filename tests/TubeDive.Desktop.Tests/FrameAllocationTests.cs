using TubeDive.Desktop.Tests.Scenes;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Hosting;

namespace TubeDive.Desktop.Tests;

/// <summary>The desktop frame (input, scene, UI, sound) allocates nothing once the scene is steady.</summary>
[Collection(XvfbCollection.Name)]
public sealed class FrameAllocationTests
{
    private readonly XvfbDisplay _display;

    public FrameAllocationTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void Steady_frames_of_the_test_scene_allocate_nothing()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        var scene = new TestScene(host);
        host.RunFrames(30);
        scene.Pointer.Frames.Capacity = 1000;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
