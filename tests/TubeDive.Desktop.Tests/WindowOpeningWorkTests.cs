/*
 * Exercises the whileOpening callback of DesktopBackend, which runs on another thread while the
 * constructor opens the window. A host and its start scene can be built there against the backend
 * it is given, and the constructor returns only once that work has finished. An exception in the
 * callback comes out of the constructor instead.
 */
using Raylib_cs;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Desktop;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;

namespace TubeDive.Desktop.Tests;

/// <summary>Work the window start does on a worker while the window opens.</summary>
[Collection(XvfbCollection.Name)]
public sealed class WindowOpeningWorkTests
{
    private readonly XvfbDisplay _display;

    public WindowOpeningWorkTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void A_host_built_while_the_window_opens_finds_the_game_area_and_draws_its_scene_in_the_first_frame()
    {
        NativeEnvironment.Set("DISPLAY", _display.Require());
        int caller = Environment.CurrentManagedThreadId;
        // Starts out equal to caller, so the NotEqual check also fails if the callback never runs.
        int worker = caller;
        (int Width, int Height) seen = default;
        GameHost? host = null;
        var scenes = new SceneBuildList(new SceneDefinition("Start", scene =>
        {
            seen = (scene.Host.Backend.ScreenWidth, scene.Host.Backend.ScreenHeight);
            scene.CreateObject("thing");
        }));

        // The host is the inner using and is disposed before the backend that it was built on.
        using (var backend = new DesktopBackend(540, 960, openAudio: false, whileOpening: opening =>
        {
            worker = Environment.CurrentManagedThreadId;
            host = new GameHost(opening, new GameHostOptions { Scenes = scenes, RethrowCallbackExceptions = true, Seed = 1 });
            Assert.True(host.BuildStartSceneAhead());
        }))
        using (host)
        {
            Assert.NotEqual(caller, worker);
            Assert.Equal((540, 960), seen);
            // Building ahead has already run the scene's code, as seen shows, but the scene only
            // becomes active in the first Step; until then the active scene has an empty name.
            Assert.Equal(string.Empty, host!.SceneManager.ActiveScene.Name);

            host.Step(1f / 60f);

            Assert.Equal("Start", host.SceneManager.ActiveScene.Name);
            Assert.Equal(new[] { "thing" }, host.AllObjects.Select(o => o.Name));
        }
    }

    [Fact]
    public void Work_that_fails_while_the_window_opens_fails_the_start_and_closes_the_window_for_the_next()
    {
        NativeEnvironment.Set("DISPLAY", _display.Require());

        // Assert.Throws accepts only this exact type, so a wrapper such as AggregateException
        // would fail the test.
        var fault = Assert.Throws<InvalidDataException>(() => new DesktopBackend(openAudio: false, whileOpening: _ => throw new InvalidDataException("the level list is damaged")));

        Assert.Equal("the level list is damaged", fault.Message);
        // A constructor that throws leaves the caller nothing to dispose, so it has to close the
        // window itself; otherwise the next backend would meet one still open.
        Assert.False(Raylib.IsWindowReady());
        using var next = new DesktopBackend(openAudio: false);
        Assert.True(Raylib.IsWindowReady());
    }
}
