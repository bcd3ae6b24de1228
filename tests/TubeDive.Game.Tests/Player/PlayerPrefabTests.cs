/*
 * Checks the player as PlayerPrefab builds it, together with the camera rig and a road, in a scene
 * hosted by GameTestHost. Start builds that scene, and its callback fills the three fields the
 * tests use, so they are null until Start has run. The tests cover the prefab's parts, its
 * animation clips, and whether walking and the run-up allocate memory once they are under way.
 */
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Player;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Player;

public sealed class PlayerPrefabTests
{
    private PlayerController _player = null!;
    private CameraFollow _rig = null!;
    private InputHandler _input = null!;

    private GameTestHost Start()
    {
        var scenes = new SceneBuildList(new SceneDefinition("Level", scene =>
        {
            var road = scene.CreateObject("Road");
            road.Layer = GameLayers.Road;
            // The box is 0.6 high and centred at -0.3, so its top lies at y = 0, and its length of
            // 420 around z = 200 covers -10 to 410, enough for the longest walk here.
            road.Transform.LocalPosition = new Vector3(0f, -0.3f, 200f);
            road.Transform.LocalScale = new Vector3(9f, 0.6f, 420f);
            road.AddComponent<BoxCollider>();

            _rig = CameraRig.Build(scene, Vector3.Zero);
            _input = scene.CreateObject("Input").AddComponent<InputHandler>();
            _input.camera = _rig.Transform.GetChild(0).GameObject.GetComponent<Camera>();
            // The prefab is created with the input handler and the rig, so both must exist before
            // this line.
            _player = scene.Instantiate(PlayerPrefab.Create(_input, _rig)).GetComponent<PlayerController>()!;
            var helper = scene.CreateObject("GameHelper").AddComponent<GameHelper>();
            helper.player = _player;
            helper.cameraFollow = _rig;
        }));
        var game = new GameTestHost(scenes);
        // One step is run before returning, so that tests find the scene already running.
        game.Step();
        return game;
    }

    [Fact]
    public void The_character_is_a_tagged_trigger_capsule_on_a_kinematic_body_with_one_model_shown()
    {
        using var game = Start();
        var root = _player.GameObject;

        Assert.Equal("Player", root.Tag);
        Assert.True(root.GetComponent<CapsuleCollider>()!.IsTrigger);
        Assert.True(root.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal("MainCamera", _rig.mainCamTrans!.GameObject.Tag);

        var skins = _player.SkinController!;
        Assert.Equal(4, skins.skinList.Count);
        for (int m = 0; m < 4; m++)
        {
            var variants = skins.skinList[m].skinsState;
            Assert.Equal(3, variants.Count);
            // Only the selected model's parent is active, yet each model has its own first variant
            // switched on, including the hidden ones; ActiveSelf reads an object's own flag, not
            // its parent's.
            Assert.Equal(m == skins.SelectedSkinIndex, variants[0].Transform.Parent!.GameObject.ActiveSelf);
            Assert.Equal(new[] { true, false, false }, variants.ConvertAll(v => v.ActiveSelf));
        }
    }

    [Fact]
    public void Every_animation_state_has_its_clip_and_the_fall_sets_the_fail_delay()
    {
        using var game = Start();
        var animation = _player.PlayerAnimationController!;
        var animator = animation.animController!;

        // A state in which the controller sets no animation of its own.
        _player.SetPlayerState(PlayerState.Obstacle);

        // Going through the enum itself means that a newly added state fails here until it has a
        // clip of the same name and a length above zero.
        foreach (AnimState state in Enum.GetValues<AnimState>())
        {
            animation.SetAnimation(state);
            game.Step();
            Assert.Equal(state.ToString(), animator.CurrentStateName);
            Assert.True(animation.GetAnimationDuration(state) > 0f);
        }

        // The fail screen waits for this length, so the Dead clip must report the length its rig
        // defines.
        Assert.Equal(CharacterRig.DeadClipLength, animation.GetAnimationDuration(AnimState.Dead));
        Assert.Empty(game.LogCapture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_rig_follows_the_walking_character_and_steady_walking_allocates_nothing()
    {
        using var game = Start();
        _player.SetPlayerState(PlayerState.Walking_With_PlasticTubes);
        game.Backend.Script.PointerDown(new Vector2(540f, 600f));
        game.Step(2);
        game.Backend.Script.PointerMove(new Vector2(640f, 600f));
        // Two seconds of walking come first, so that work done once, such as filling buffers,
        // falls outside the count.
        game.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(120);
        // The counter covers the current thread, and the difference is taken before the assertions
        // because they may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var player = _player.Transform.Position;
        // The finger moved 100 pixels at 108 pixels per unit, which gives 0.926.
        Assert.Equal(0.926f, player.X, 2);
        // 242 frames of 1/60 s at 12 units per second come to about 48.4 units.
        Assert.InRange(player.Z, 47f, 49f);
        float gap = player.Z - _rig.Transform.Position.Z;
        // The rig stays at least its starting distance behind the character and may lag by up to 2
        // units more.
        Assert.InRange(gap, CameraRig.StartOffset.Z * -1f, (CameraRig.StartOffset.Z * -1f) + 2f);
        Assert.True(_player.SkinController!.skinList[_player.SkinController.SelectedSkinIndex].skinsState[1].ActiveSelf);
    }

    [Fact]
    public void The_run_up_back_to_the_middle_allocates_nothing()
    {
        using var game = Start();
        _player.SetPlayerState(PlayerState.Walking_With_BambooTubes);
        _player.Transform.Position = new Vector3(3f, 0f, 0f);
        _player.Movement!.IsMovingForward = true;
        // These steps bring the run-up under way before the count starts, so its first-time work
        // is left out.
        game.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The test sets just the flag; the change from walking speed to 20 has to come from the
        // player's own components.
        Assert.Equal(20f, _player.Movement.Speed);
        // The upper bound shows that the character was really being drawn back from x = 3 during
        // the measured steps, so the count covers that path.
        Assert.InRange(_player.Transform.Position.X, 0f, 0.5f);
    }
}
