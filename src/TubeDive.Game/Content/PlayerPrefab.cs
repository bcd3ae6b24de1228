using System.Numerics;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Player;

namespace TubeDive.Game.Content;

/// <summary>
/// The player character: a trigger capsule tagged "Player" on a kinematic body, the movement,
/// controller, animation and skin components, and the four character models in their three
/// variants (<see cref="CharacterRig"/>), the carried tube stack (<see cref="StackPrefabs"/>) and
/// the pool of its "+1" labels (<see cref="EffectPrefabs"/>). Every animation state is configured with the clip of
/// the same name; the fall's length sets how long a lost run waits before its fail screen.
/// </summary>
public static class PlayerPrefab
{
    public const string PrefabName = "Player";
    public const string PlayerTag = "Player";

    /// <summary>
    /// Forward speed in the jump states (the character advances twice per step then). A short
    /// hop: the side view settles during the jump and frames the steps just behind the character.
    /// </summary>
    public const float JumpSpeed = 1.5f;

    /// <summary>
    /// The player template. <paramref name="input"/> and <paramref name="rig"/> are the level's
    /// input and camera rig, wired into each copy as a scene editor would.
    /// </summary>
    public static Prefab Create(InputHandler? input, CameraFollow? rig) =>
        new(PrefabName, root => Build(root, input, rig), PlayerTag);

    private static void Build(GameObject root, InputHandler? input, CameraFollow? rig)
    {
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Radius = 0.45f;
        capsule.Height = 2f;

        ContactShadows.UnderCharacter(root);
        var limbs = root.AddComponent<CharacterLimbs>();
        var models = CharacterRig.BuildModels(root.Scene, root.Transform, limbs);
        var skins = root.AddComponent<SkinController>();
        for (int m = 0; m < models.Count; m++)
        {
            skins.skinList.Add(new SkinState { skinsState = new List<GameObject>(models[m]) });
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = CharacterRig.BuildController(limbs);
        var animation = root.AddComponent<AnimationController>();
        animation.animController = animator;
        for (int i = 0; i < CharacterRig.StateNames.Length; i++)
        {
            animation.anims.Add(new AnimationStage { animState = (AnimState)i, animName = CharacterRig.StateNames[i] });
        }

        var movement = root.AddComponent<PlayerMovement>();
        movement.inputHandler = input;
        movement.roadLayer = GameLayers.RoadMask;
        movement.jumpSpeed = JumpSpeed;

        var controller = root.AddComponent<PlayerController>();
        controller.movement = movement;
        controller.animationController = animation;
        controller.rigidbody = body;
        controller.camera = rig;
        controller.skinController = skins;
        controller._tubesStackController = StackPrefabs.Attach(root, rig);
        controller.txtNumAddTube = EffectPrefabs.AttachLabelPool(root);
    }
}
