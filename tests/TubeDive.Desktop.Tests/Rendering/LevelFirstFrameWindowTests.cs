using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Hosting;
using TubeDive.Game.Content;
using TubeDive.Game.Core;

namespace TubeDive.Desktop.Tests.Rendering;

/// <summary>
/// The first level comes up in a real window with its drawing already prepared behind the
/// loading screen: its first frame uploads no mesh, and shows the loading screen, which then
/// fades into the level.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class LevelFirstFrameWindowTests
{
    private readonly XvfbDisplay _display;

    public LevelFirstFrameWindowTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void The_level_s_first_frame_uploads_no_mesh_and_fades_in_from_the_loading_screen()
    {
        using var data = new TempDirectory();
        EventDispatcher.RemoveAll();
        try
        {
            using var window = new TestWindow(_display);
            using var host = new GameHost(window.Backend, new GameHostOptions
            {
                Scenes = GameScenes.CreateBuildList(),
                StartScene = 0,
                DataDirectory = data.Path,
                Seed = 3,
                RethrowCallbackExceptions = true,
            });

            int uploadsBefore = 0;
            for (int frame = 0; frame < 600 && host.SceneManager.ActiveScene.Name != SceneNames.MapLevel(1); frame++)
            {
                uploadsBefore = window.Backend.MeshUploads;
                host.Step(1f / 60f);
            }

            Assert.Equal(SceneNames.MapLevel(1), host.SceneManager.ActiveScene.Name);
            Assert.True(uploadsBefore == window.Backend.MeshUploads, $"the level's first frame uploaded {window.Backend.MeshUploads - uploadsBefore} meshes");
            Assert.True(uploadsBefore > 0, "the level's meshes were not uploaded behind the loading screen");
            Assert.True(window.Backend.DrawsWarmed > 0, "nothing was made ready behind the loading screen");
            Assert.True(window.Backend.LastRenderStats.DrawCalls > 0, "the level drew nothing on its first frame");

            // That frame still shows the loading screen's blue, which fades into the level.
            PngImage first = window.Capture("level-first-frame");
            Assert.True(IsLoadingBlue(first[first.Width / 2, first.Height / 8]), $"{first[first.Width / 2, first.Height / 8]}");
            for (int i = 0; i < 40; i++)
            {
                host.Step(1f / 60f);
                Assert.Equal(uploadsBefore, window.Backend.MeshUploads);
            }

            PngImage after = window.Capture("level-after-the-fade");
            Assert.False(IsLoadingBlue(after[after.Width / 2, after.Height / 8]), $"{after[after.Width / 2, after.Height / 8]}");
        }
        finally
        {
            EventDispatcher.RemoveAll();
        }
    }

    // The loading screen's background, #2EA8E0.
    private static bool IsLoadingBlue((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - 0x2E) < 8 && Math.Abs(p.G - 0xA8) < 8 && Math.Abs(p.B - 0xE0) < 8;
}
