/*
 * Follows pictures from preparation to the screen, and from one run to the next. Two tests drive a
 * GameHost in a real window, stepping frames by hand and reading pixels back from captures; the
 * third works on a TextureCache alone, to count uploads without a scene. Preparing and uploading
 * are separate stages: drawing finishes in its own time, while uploads advance only with a frame
 * or a call to UploadPrepared. The tests therefore wait for a state to be reached, never for a
 * fixed time.
 */
using System.Diagnostics;
using TubeDive.Desktop.Tests.Scenes;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Desktop.Rendering;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Rendering;

namespace TubeDive.Desktop.Tests.Rendering;

/// <summary>
/// Art is drawn off the frame thread: a frame never waits for it, the picture shows once it is
/// up, a few pictures go up per frame, and the next run takes them from the disk cache.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class ArtPreparationTests
{
    // A point of the test scene's sprite: the green half of its picture.
    private const int SpriteX = 220;
    private const int SpriteY = 320;

    private readonly XvfbDisplay _display;

    public ArtPreparationTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void The_first_frame_does_not_wait_for_new_art_and_the_picture_shows_once_it_is_up()
    {
        using var window = new TestWindow(_display);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        _ = new TestScene(host);

        host.Step(1f / 60f);
        Assert.True(window.Backend.PendingArt >= 1);
        // This capture has to come before any further step, since a later frame may already put
        // the picture up.
        PngImage first = window.Capture("art-not-up-yet");
        Assert.False(IsGreen(first[SpriteX, SpriteY]), $"{first[SpriteX, SpriteY]}: the picture cannot be up on its first frame");

        window.StepUntilArtIsUp(host);
        PngImage later = window.Capture("art-up");
        Assert.True(IsGreen(later[SpriteX, SpriteY]), $"{later[SpriteX, SpriteY]}");
    }

    [Fact]
    public void Finished_pictures_go_up_a_few_per_frame()
    {
        using var window = new TestWindow(_display);
        using var textures = new TextureCache();
        const int Pictures = 10;
        for (int i = 0; i < Pictures; i++)
        {
            // The names and widths (32 to 41) differ, so the ten requests cannot be taken for one
            // picture.
            textures.Prepare(Texture.FromSvgMarkup("p" + i, TestScene.QuartersSvg, 32 + i, 32));
        }

        var guard = Stopwatch.StartNew();
        // Waits until all ten are drawn before the first upload; otherwise the counts below would
        // depend on how fast the drawing went. The 20 second guard turns a hang into a failure
        // with a message.
        while (textures.ReadyToUpload < Pictures)
        {
            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(20), $"{textures.ReadyToUpload} of {Pictures} drawn after 20 s");
            Thread.Sleep(5);
        }

        var left = new List<int>();
        // The second condition ends the loop after ten rounds even if uploads make no progress, so
        // the assertion fails instead of the test hanging.
        while (textures.Pending > 0 && left.Count < Pictures)
        {
            textures.UploadPrepared();
            left.Add(textures.Pending);
        }

        // Four go up per call: 10 − 4 = 6, 6 − 4 = 2, and the last call takes the remaining two.
        Assert.Equal(new[] { 6, 2, 0 }, left);
    }

    [Fact]
    public void The_next_run_takes_its_pictures_from_the_disk_cache_and_shows_the_same()
    {
        using var data = new TempDirectory();
        string cache = Path.Combine(data.Path, "cache", "art");
        PngImage drawn;
        // The first run's window and host are disposed before the second run starts, so only the
        // folder on disk can carry the picture over.
        using (var window = new TestWindow(_display, artCacheFolder: cache))
        using (var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 }))
        {
            _ = new TestScene(host);
            window.StepUntilArtIsUp(host);
            Assert.Equal(0, window.Backend.ArtCacheHits);
            drawn = window.Capture("drawn");
        }

        Assert.Single(Directory.GetFiles(cache, "*.rgba"));

        using (var window = new TestWindow(_display, artCacheFolder: cache))
        using (var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 }))
        {
            _ = new TestScene(host);
            window.StepUntilArtIsUp(host);
            Assert.Equal(1, window.Backend.ArtCacheHits);
            PngImage cached = window.Capture("from-cache");
            Assert.Equal(drawn[SpriteX, SpriteY], cached[SpriteX, SpriteY]);
            // A second point, 80 pixels higher in the picture, so that a match in one flat colour
            // is not enough.
            Assert.Equal(drawn[SpriteX, SpriteY - 80], cached[SpriteX, SpriteY - 80]);
        }
    }

    private static bool IsGreen((byte R, byte G, byte B, byte A) pixel) => pixel.G > 200 && pixel.R < 60 && pixel.B < 60;
}
