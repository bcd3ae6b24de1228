/*
 * Builds a level from the real player template, camera rig and helper, then drives it through
 * events to check that the template's own references connect. Two pickup events have to reach the
 * stack, the player state, the holder and the label pool before another frame runs. Setting the
 * player to Dead then has to pass on to the stack, which scatters and hides its tubes over the
 * following frames.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Stack;

public sealed class PlayerStackWiringTests
{
    [Fact]
    public void The_character_template_carries_a_working_stack_and_its_labels()
    {
        // Assigned inside the scene callback, so it stays null until the host has built the scene.
        PlayerController player = null!;
        var scenes = new SceneBuildList(new SceneDefinition("Level", scene =>
        {
            var rig = CameraRig.Build(scene, Vector3.Zero);
            player = scene.Instantiate(PlayerPrefab.Create(null, rig)).GetComponent<PlayerController>()!;
            var helper = scene.CreateObject("GameHelper").AddComponent<GameHelper>();
            helper.player = player;
            helper.cameraFollow = rig;
        }));
        using var game = new GameTestHost(scenes);
        game.Step();
        var stack = player.TubesStackController!;

        EventDispatcher.Push(EventId.PlayerTouchItem, EventPayload.Of(TubeType.PlasticMask));
        EventDispatcher.Push(EventId.PlayerTouchItem, EventPayload.Of(TubeType.PlasticMask));

        Assert.Same(player.GameObject, stack.GameObject);
        Assert.Equal(2, stack.NumOfTubes);
        Assert.Equal(PlayerState.Walking_With_PlasticTubes, player.State);
        Assert.True(stack.plasticTubeHolder!.GameObject.ActiveInHierarchy);
        // Each tube adds one spacing above the base, measured from the player's own height, so two
        // tubes give base + 2 × spacing.
        Assert.Equal(player.Transform.Position.Y + StackPrefabs.BaseHeight + (2 * StackPrefabs.PlasticSpacing), stack.GetCurrentHeight(), 4);
        var pool = ObjectPooling.Instance!;
        Assert.Same(player.txtNumAddTube, pool.GameObject);
        // Two tubes in a row count up on one label.
        var label = Assert.Single(pool.PooledGobjects, c => c.ActiveSelf);
        Assert.Equal("+2", label.GetComponent<TextLabel3D>()!.Text);

        player.SetPlayerState(PlayerState.Dead);

        Assert.False(stack.plasticCollider!.Enabled);
        Assert.True(stack.IsScattering);
        game.Host.RunSeconds(StackScatter.Duration + 0.1f);
        // Hiding the holder does not empty the stack: the count is still 2 after the tubes are put
        // away.
        Assert.False(stack.plasticTubeHolder.GameObject.ActiveSelf);
        Assert.Equal(2, stack.NumOfTubes);
    }
}
