/*
 * Checks the scene build list both as plain data, by name and index, and by running a test host
 * from it until the first level is active, then looking at which objects outlived the scene
 * change.
 */
using TubeDive.Game.Content;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Content;

public sealed class GameScenesTests
{
    [Fact]
    public void The_build_list_has_the_games_scenes_in_order()
    {
        var list = GameScenes.CreateBuildList();

        Assert.Equal(9, list.Count);
        Assert.Equal(0, list.IndexOf("Loading"));
        Assert.Equal(1, list.IndexOf("EOL2"));
        for (int n = 1; n <= 7; n++)
        {
            // Loading and EOL2 take indices 0 and 1, so level n sits at n + 1: MapLevel_1 at 2 and
            // MapLevel_7 at 8, the last of nine.
            Assert.Equal(n + 1, list.IndexOf("MapLevel_" + n));
        }
    }

    [Fact]
    public void The_game_starts_in_the_loading_scene_and_its_single_instances_outlive_it()
    {
        using var game = new GameTestHost(GameScenes.CreateBuildList());

        Assert.True(game.Host.RunUntil(() => game.Host.SceneManager.ActiveScene.Name == "MapLevel_1", 3f));

        Assert.True(DBController.HasInstance);
        Assert.True(AudioController.HasInstance);
        Assert.True(FadeImageController.HasInstance);
        Assert.True(RemoteConfigController.HasInstance);
        Assert.True(APIRequest.HasInstance);
        Assert.NotNull(game.Host.FindObjectOfType<CloudServicesInitializer>());
        // The Loading object must be gone while the objects above are still found, which shows
        // that the old scene was really left.
        Assert.Null(game.Host.FindObjectOfType<Loading>());
        Assert.NotNull(game.Host.FindWithTag("StartEOL1"));
        Assert.DoesNotContain(game.LogCapture.Entries, e => e.Level == TubeDive.Engine.Diagnostics.LogLevel.Error);
    }
}
