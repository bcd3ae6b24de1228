using Raylib_cs;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Hosting;

namespace TubeDive.Desktop.Tests;

/// <summary>The game asking the window to cover the screen and to go back, as the settings panel does.</summary>
[Collection(XvfbCollection.Name)]
public sealed class FullscreenRequestWindowTests
{
    private readonly XvfbDisplay _display;

    public FullscreenRequestWindowTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void A_request_takes_effect_after_the_frame_and_asking_for_the_state_it_is_in_changes_nothing()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        IBackend backend = window.Backend;
        host.RunFrames(2);
        Assert.False(backend.IsFullscreen);

        backend.SetFullscreen(true);
        host.RunFrames(3);
        Assert.True(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        Assert.True(backend.IsFullscreen);

        // A second "on" is not a toggle: the window stays covering the screen.
        backend.SetFullscreen(true);
        host.RunFrames(3);
        Assert.True(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));

        backend.SetFullscreen(false);
        host.RunFrames(3);
        Assert.False(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        Assert.False(backend.IsFullscreen);
    }
}
