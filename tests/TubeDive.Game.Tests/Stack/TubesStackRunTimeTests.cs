using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Stack;

public sealed class TubesStackRunTimeTests
{
    // A stack added while the game runs wakes at once, before the builder has set its fields;
    // it must still grow with the templates, holders and colliders it was given afterwards.
    [Fact]
    public void A_stack_added_while_the_game_runs_uses_the_fields_set_after_it_woke()
    {
        Scene? level = null;
        var scenes = new SceneBuildList(
            new SceneDefinition("Level", scene => level = scene),
            new SceneDefinition("Other", _ => { }));
        using var game = new GameTestHost(scenes);
        game.Step();
        var rig = level!.CreateObject("CameraRig").AddComponent<CameraFollow>();
        var stack = StackPrefabs.Attach(level.CreateObject("Carrier"), rig);
        game.Step();

        StackScene.Pickup(TubeType.BambooPipe);
        StackScene.Pickup(TubeType.BambooPipe);
        game.Step();

        Assert.Equal(2, stack.NumOfTubes);
        Assert.Equal(2, stack.ListOfBamboo.Count);
        Assert.Equal(2, stack.ListOfPlastic.Count);
        Assert.True(stack.bambooCollider!.Enabled);
        Assert.Same(stack.bambooTubeHolder, stack.ListOfBamboo[1].Transform.Parent);
    }
}
