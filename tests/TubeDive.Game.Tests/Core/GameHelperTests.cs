/*
 * Checks how GameHelper settles its references when a level starts: an unset player is found in
 * the scene, an unset camera follower stays null, and references set while building the scene are
 * kept. Each test builds a one-scene list, steps the host once and reads the static
 * GameHelper.Instance.
 */
using TubeDive.Engine.Scenes;
using TubeDive.Game.Core;
using TubeDive.Game.Player;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Core;

public sealed class GameHelperTests
{
    [Fact]
    public void Finds_the_levels_player_when_none_was_set()
    {
        PlayerController? player = null;
        var scenes = new SceneBuildList(new SceneDefinition("Level", scene =>
        {
            // The helper is added before any player exists, so the lookup can only succeed if it
            // happens later than this call.
            scene.CreateObject("GameHelper").AddComponent<GameHelper>();
            player = scene.CreateObject("Player").AddComponent<PlayerController>();
        }));
        using var game = new GameTestHost(scenes);
        game.Step();

        Assert.Same(player, GameHelper.Instance!.Player);
        Assert.Null(GameHelper.Instance.CameraFollower);
    }

    [Fact]
    public void Keeps_the_authored_references()
    {
        PlayerController? authored = null;
        CameraFollow? camera = null;
        var scenes = new SceneBuildList(new SceneDefinition("Level", scene =>
        {
            // A second player, created first, gives a search by type something wrong to find.
            var decoy = scene.CreateObject("Decoy").AddComponent<PlayerController>();
            authored = scene.CreateObject("Player").AddComponent<PlayerController>();
            camera = scene.CreateObject("Camera").AddComponent<CameraFollow>();
            var helper = scene.CreateObject("GameHelper").AddComponent<GameHelper>();
            helper.player = authored;
            helper.cameraFollow = camera;
        }));
        using var game = new GameTestHost(scenes);
        game.Step();

        Assert.Same(authored, GameHelper.Instance!.Player);
        Assert.Same(camera, GameHelper.Instance.CameraFollower);
    }
}
