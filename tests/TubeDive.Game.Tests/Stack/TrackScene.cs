using System.Numerics;
using TubeDive.Engine.Audio;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Services;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Player;

namespace TubeDive.Game.Tests.Stack;

/// <summary>
/// The player's small level with the sound bank, a loose stack collider tagged "BreathingTube"
/// parked off the road, the track objects a test adds, and a record of what the track pushes.
/// Bodies are moved by hand, one physics step at a time.
/// </summary>
internal sealed class TrackScene : IDisposable
{
    public static readonly Vector3 Parked = new(30f, 0f, -50f);

    public readonly List<TubeType> Items = new();
    public readonly List<TubeType> Changes = new();
    public readonly List<(float Height, int Count)> ObstacleTouches = new();
    public GameObject Tube = null!;

    public TrackScene(Action<Scene>? track = null)
    {
        Level = new PlayerScene(extra: scene =>
        {
            var audio = scene.CreateObject("AudioController").AddComponent<AudioController>();
            audio.sounds = SoundBank.CreateEntries();

            Tube = scene.CreateObject("Tube");
            Tube.Tag = ObstacleCollider.BreathingTubeTag;
            Tube.Transform.Position = Parked;
            Tube.AddComponent<Rigidbody>().IsKinematic = true;
            Tube.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.25f, 0.6f);
            track?.Invoke(scene);
        });
        Level.Player.Position = Parked + new Vector3(0f, 0f, -20f);
        Level.Steps(1);
        EventDispatcher.Register(EventId.PlayerTouchItem, p => Items.Add(p.AsTubeType()));
        EventDispatcher.Register(EventId.PlayerChangeTubeType, p => Changes.Add(p.AsTubeType()));
        EventDispatcher.Register(EventId.PlayerTouchObstacle, p => ObstacleTouches.Add((p.Height, p.Count)));
    }

    public PlayerScene Level { get; }

    public HeadlessAudioDevice Audio => (HeadlessAudioDevice)Level.Game.Backend.Audio;

    public int Vibrations => Level.Game.Host.Device.VibrationCount;

    public int Plays(SoundName name) => Audio.CountPlays(SoundBank.Clip(name).Name);

    /// <summary>Puts the body at a place and runs one physics step.</summary>
    public void BodyTo(Vector3 position)
    {
        Level.Player.Position = position;
        Level.Steps(1);
    }

    /// <summary>Puts the stack collider at a place and runs one physics step.</summary>
    public void TubeTo(Vector3 position)
    {
        Tube.Transform.Position = position;
        Level.Steps(1);
    }

    public void BodyAway() => BodyTo(Parked + new Vector3(0f, 0f, -20f));

    public void TubeAway() => TubeTo(Parked);

    public void Dispose() => Level.Dispose();
}
