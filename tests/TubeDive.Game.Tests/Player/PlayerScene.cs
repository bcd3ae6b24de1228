/*
 * Builds a small level in code for the player's tests and runs it in a GameTestHost. The
 * constructor hands Build to the host as the scene's build callback, then steps one frame. Build
 * creates the objects and fills the public fields, which hold null until it has run. Tests then
 * drive the game with Steps or Frames and read the results through those fields. The instance owns
 * the host, so it has to be disposed after use.
 */
using System.Numerics;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Player;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Player;

/// <summary>
/// A small level for the player's tests: one road piece 9 units wide, the character with its
/// movement, controller, animator and two skin models, the camera rig, the input and,
/// when asked, the three ladder-section triggers ahead on the road.
/// </summary>
internal sealed class PlayerScene : IDisposable
{
    public const float DeadClipLength = 1.25f;
    public const float RoadWidth = 9f;

    public PlayerMovement Movement = null!;
    public PlayerController Controller = null!;
    public AnimationController Animation = null!;
    public Animator Animator = null!;
    public SkinController Skins = null!;
    public InputHandler Input = null!;
    public CameraFollow Rig = null!;
    public Camera Camera = null!;
    public GameObject Label = null!;
    /// <summary>
    /// Null unless addTubesZ was given.
    /// </summary>
    public GameObject? AddTubesTrigger;
    /// <summary>
    /// One array of three variants per model, in the order the models were created.
    /// </summary>
    public List<GameObject[]> Models = new();

    /// <summary>
    /// X is the centre of a piece across the road, while Z is its near end and not its centre.
    /// </summary>
    private readonly (float X, float Width, float Z, float Length)[] _road;

    public PlayerScene(
        float? startEol1Z = null,
        float? addTubesZ = null,
        float? endEol1Z = null,
        int modelCount = 2,
        bool configureAllAnimations = true,
        Action<Scene>? extra = null,
        (float X, float Width, float Z, float Length)[]? road = null)
    {
        // Has to be set before the host is created, because Build loops over it when the scene is
        // built. The default piece runs from z -10 to z 310.
        _road = road ?? new[] { (0f, RoadWidth, -10f, 320f) };
        var scenes = new SceneBuildList(
            new SceneDefinition("Level", scene => Build(scene, startEol1Z, addTubesZ, endEol1Z, modelCount, configureAllAnimations, extra)),
            new SceneDefinition(SceneNames.EOL2, _ => { }));
        Game = new GameTestHost(scenes);
        Game.Step();
    }

    public GameTestHost Game { get; }

    /// <summary>
    /// Reads through Movement, so it works only once Build has run.
    /// </summary>
    public Transform Player => Movement.Transform;

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int count) => Game.Host.RunFrames(count, 0.02f);

    /// <summary>
    /// Leaves the frame length to the host's default, where Steps fixes it at 0.02 seconds.
    /// </summary>
    public void Frames(int count) => Game.Host.RunFrames(count);

    /// <summary>
    /// Only x varies; y stays at 600, so a drag between two such points is purely horizontal.
    /// </summary>
    public static Vector2 Screen(float x) => new(x, 600f);

    public void Dispose() => Game.Dispose();

    private void Build(Scene scene, float? startZ, float? addZ, float? endZ, int modelCount, bool allAnimations, Action<Scene>? extra)
    {
        foreach (var piece in _road)
        {
            var road = scene.CreateObject("RoadPiece");
            road.Layer = GameLayers.Road;
            // The transform holds the centre, so half the length is added to the near end: -10 +
            // 160 = 150 for the default piece. A unit box scaled to 0.6 high and centred on -0.3
            // has its top at y 0.
            road.Transform.LocalPosition = new Vector3(piece.X, -0.3f, piece.Z + (piece.Length * 0.5f));
            road.Transform.LocalScale = new Vector3(piece.Width, 0.6f, piece.Length);
            road.AddComponent<BoxCollider>();
        }

        var rigObject = scene.CreateObject("CameraRig");
        rigObject.Transform.Position = new Vector3(0f, 8f, -12f);
        Rig = rigObject.AddComponent<CameraFollow>();
        Rig.timeDelta = 5f;
        var cam = scene.CreateObject("Camera", rigObject.Transform);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        Camera = cam.AddComponent<Camera>();

        Input = scene.CreateObject("Input").AddComponent<InputHandler>();
        Input.camera = Camera;

        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;

        Animator = player.AddComponent<Animator>();
        var controller = new AnimatorController("player");
        foreach (AnimState state in Enum.GetValues<AnimState>())
        {
            // Dead is the one state whose clip name differs from its own name. The stage list
            // filled below repeats this rule, so the two must change together.
            string clipName = state == AnimState.Dead ? "Fall" : state.ToString();
            // Dead gets its own length, and does not loop, so tests can time its end against
            // DeadClipLength.
            float length = state == AnimState.Dead ? DeadClipLength : 0.8f;
            controller.AddState(state.ToString(), controller.AddClip(new AnimationClip(clipName, length, loop: state != AnimState.Dead)));
        }

        Animator.Controller = controller;
        Animation = player.AddComponent<AnimationController>();
        Animation.animController = Animator;
        foreach (AnimState state in Enum.GetValues<AnimState>())
        {
            // With configureAllAnimations false, the animator still has this state but the
            // AnimationController has no stage for it.
            if (allAnimations || state != AnimState.Walking_With_BambooTubes)
            {
                Animation.anims.Add(new AnimationStage { animState = state, animName = state == AnimState.Dead ? "Fall" : state.ToString() });
            }
        }

        Skins = player.AddComponent<SkinController>();
        for (int m = 0; m < modelCount; m++)
        {
            var model = scene.CreateObject("Model" + m, player.Transform);
            var variants = new GameObject[3];
            for (int v = 0; v < 3; v++)
            {
                variants[v] = scene.CreateObject("Variant" + v, model.Transform);
            }

            // Models[m] and skinList[m] refer to the same variant objects. The skin state gets its
            // own list, so replacing an element in one does not alter the other.
            Models.Add(variants);
            Skins.skinList.Add(new SkinState { skinsState = new List<GameObject>(variants) });
        }

        Movement = player.AddComponent<PlayerMovement>();
        Movement.inputHandler = Input;
        Movement.roadLayer = GameLayers.RoadMask;
        Movement.jumpSpeed = 6f;

        Label = scene.CreateObject("TxtNumAddTube", player.Transform);

        // Wired after the parts it refers to, since each reference is copied from a field or local
        // set above.
        Controller = player.AddComponent<PlayerController>();
        Controller.movement = Movement;
        Controller.animationController = Animation;
        Controller.rigidbody = body;
        Controller.camera = Rig;
        Controller.skinController = Skins;
        Controller.txtNumAddTube = Label;

        var helper = scene.CreateObject("GameHelper").AddComponent<GameHelper>();
        helper.player = Controller;
        helper.cameraFollow = Rig;

        Trigger(scene, PlayerController.StartEOL1Tag, startZ);
        // Only this trigger is kept in a field, so a test can reach it later.
        AddTubesTrigger = Trigger(scene, PlayerController.AddTubesEOL1Tag, addZ);
        Trigger(scene, PlayerController.EndEOL1Tag, endZ);
        // Runs last, so the callback finds the fields above already filled.
        extra?.Invoke(scene);
    }

    /// <summary>
    /// Creates a trigger named and tagged alike, or nothing when z is null. The box is 9 + 4 = 13
    /// wide and centred on x 0, so it spans -6.5 to 6.5 and overhangs the default road's ±4.5 by
    /// two units a side. Centred on y 2 and 4 high, it reaches from y 0 to y 4.
    /// </summary>
    private static GameObject? Trigger(Scene scene, string tag, float? z)
    {
        if (z == null)
        {
            return null;
        }

        var trigger = scene.CreateObject(tag);
        trigger.Tag = tag;
        trigger.Transform.Position = new Vector3(0f, 2f, z.Value);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(RoadWidth + 4f, 4f, 1f);
        return trigger;
    }
}
