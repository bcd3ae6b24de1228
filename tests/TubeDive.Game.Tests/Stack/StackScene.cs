using System.Numerics;
using TubeDive.Engine.Audio;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Services;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Stack;

/// <summary>
/// A level reduced to the stack: the player object with its controller, the stack and the label
/// pool as the player template builds them, the camera rig (bare, or the level's own with its
/// camera), the level helper, the sounds and, when asked, a bare game manager. Every score
/// pushed is recorded.
/// </summary>
internal sealed class StackScene : IDisposable
{
    public const float S = StackPrefabs.BambooSpacing;

    public readonly List<int> Scores = new();

    public TubesStackController Stack = null!;
    public PlayerController Controller = null!;
    public CameraFollow Rig = null!;
    public ObjectPooling Pool = null!;
    public GameManager? Manager;

    public StackScene(bool debugMode = false, bool withManager = false, float multiplier = 0f, bool withCamera = false)
    {
        var scenes = new SceneBuildList(
            new SceneDefinition("Level", scene => Build(scene, withManager, multiplier, withCamera)),
            new SceneDefinition("Other", _ => { }));
        Game = new GameTestHost(scenes, debugMode: debugMode);
        EventDispatcher.Register(EventId.UpdateScore, p => Scores.Add(p.AsInt()));
        Game.Step();
    }

    public GameTestHost Game { get; }

    public List<GameObject> Bamboo => (List<GameObject>)Stack.ListOfBamboo;

    public List<GameObject> Plastic => (List<GameObject>)Stack.ListOfPlastic;

    public Transform BambooHolder => Stack.bambooTubeHolder!;

    public Transform PlasticHolder => Stack.plasticTubeHolder!;

    public Transform Pivot => PlasticHolder.Parent!;

    public HeadlessAudioDevice Audio => (HeadlessAudioDevice)Game.Backend.Audio;

    public static void Pickup(TubeType type) => EventDispatcher.Push(EventId.PlayerTouchItem, EventPayload.Of(type));

    public static void Pad(TubeType type) => EventDispatcher.Push(EventId.PlayerChangeTubeType, EventPayload.Of(type));

    public static void Hit(float height, int count) => EventDispatcher.Push(EventId.PlayerTouchObstacle, EventPayload.Of(height, count));

    /// <summary>The height above the ground at which segment <paramref name="index"/> of the kind carried stands.</summary>
    public float HeightOfIndex(int index) => StackPrefabs.BaseHeight + (index * S) + (S * 0.5f);

    public void Grow(TubeType type, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Pickup(type);
        }
    }

    /// <summary>Lets every slide, tilt and bend run out.</summary>
    public void Settle() => Game.Host.RunFrames(60, 1f / 60f);

    public void Seconds(float seconds) => Game.Host.RunFrames((int)MathF.Round(seconds * 100f), 0.01f);

    public int AudioPlays(SoundName name) => Audio.CountPlays(SoundBank.Clip(name).Name);

    public int ActiveLabels()
    {
        int active = 0;
        foreach (var copy in Pool.PooledGobjects)
        {
            if (copy.ActiveSelf)
            {
                active++;
            }
        }

        return active;
    }

    public void Dispose() => Game.Dispose();

    private void Build(Scene scene, bool withManager, float multiplier, bool withCamera)
    {
        var audio = scene.CreateObject("AudioController").AddComponent<AudioController>();
        audio.sounds = SoundBank.CreateEntries();

        if (withManager)
        {
            Manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
            Manager.dontDestroyOverload = true;
        }

        // The level's own rig, with its camera and shake, when a test looks through it.
        Rig = withCamera ? CameraRig.Build(scene, Vector3.Zero) : scene.CreateObject("CameraRig").AddComponent<CameraFollow>();

        var player = scene.CreateObject("Player");
        player.Tag = PlayerPrefab.PlayerTag;
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Controller = player.AddComponent<PlayerController>();
        Controller.camera = Rig;
        Controller._tubesStackController = StackPrefabs.Attach(player, Rig);
        Controller.txtNumAddTube = EffectPrefabs.AttachLabelPool(player);
        Stack = Controller._tubesStackController;
        Stack._multiplier = multiplier;
        Pool = Controller.txtNumAddTube.GetComponent<ObjectPooling>()!;

        var helper = scene.CreateObject("GameHelper").AddComponent<GameHelper>();
        helper.player = Controller;
        helper.cameraFollow = Rig;
        player.Transform.Position = new Vector3(0f, GameConfig.GROUND_Y_POSITION, 0f);
    }
}
