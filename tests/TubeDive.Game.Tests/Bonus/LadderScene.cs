using System.Numerics;
using TubeDive.Engine.Audio;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Storage;
using TubeDive.Game.Bonus;
using TubeDive.Game.Content;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Bonus;

/// <summary>
/// The ladder section of a level built by the track builder, the player's level number saved
/// beforehand, and a column tagged "BreathingTube" standing in for a stack whose top is at a
/// chosen height, moved along the road by hand.
/// </summary>
internal sealed class LadderScene : IDisposable
{
    public static readonly float[] Heights = { 4.5f, 7f, 10.75f, 14.5f, 19.5f };
    public static readonly float[] Places = { 446f, 454f, 462f, 470f, 478f };

    public readonly List<float> Multipliers = new();
    public EOL1Manager Manager = null!;
    public GameObject Column = null!;

    public LadderScene(int level, int steps = 5)
    {
        string dir = GameTestHost.NewDataDirectory();
        new PreferenceStore(dir).SetInt(DBKey.CURRENT_LEVEL, level);
        var layout = Layout(steps);
        var scenes = new SceneBuildList(new SceneDefinition("Ladders", scene =>
        {
            scene.CreateObject("DBController").AddComponent<DBController>();
            scene.CreateObject("AudioController").AddComponent<AudioController>().sounds = SoundBank.CreateEntries();
            var track = TrackBuilder.Build(scene, layout);
            Manager = track.Transform.Find("EOL1")!.GameObject.GetComponent<EOL1Manager>()!;

            Column = scene.CreateObject("Stack");
            Column.Tag = ObstacleCollider.BreathingTubeTag;
            Column.Transform.Position = new Vector3(0f, 0f, 430f);
            Column.AddComponent<Rigidbody>().IsKinematic = true;
            Column.AddComponent<BoxCollider>();
        }));
        Game = new GameTestHost(scenes, dataDirectory: dir);
        Game.Step();
        EventDispatcher.Register(EventId.CurrentMultiplier, p => Multipliers.Add(p.AsFloat()));
    }

    public GameTestHost Game { get; }

    public List<Ladder> Steps => Manager.ladders;

    public int Plays(SoundName name) => ((HeadlessAudioDevice)Game.Backend.Audio).CountPlays(SoundBank.Clip(name).Name);

    /// <summary>Makes the column a stack whose top is at <paramref name="top"/> (bottom above the head at 2).</summary>
    public void StackTop(float top)
    {
        var box = Column.GetComponent<BoxCollider>()!;
        box.Size = new Vector3(0.6f, top - 2f, 0.6f);
        box.Center = new Vector3(0f, 2f + ((top - 2f) * 0.5f), 0f);
    }

    /// <summary>Walks the column along the road's middle in physics steps of <paramref name="stride"/> units.</summary>
    public void WalkTo(float z, float stride = 0.25f)
    {
        var position = Column.Transform.Position;
        while (position.Z < z)
        {
            position.Z = MathF.Min(z, position.Z + stride);
            Column.Transform.Position = position;
            Game.Host.RunFrames(1, 0.02f);
        }
    }

    public void Seconds(float seconds) => Game.Host.RunFrames((int)MathF.Round(seconds / 0.02f), 0.02f);

    public void Dispose() => Game.Dispose();

    private static LevelLayout Layout(int steps)
    {
        var ladders = new List<LadderStepPlace>();
        for (int i = 0; i < steps; i++)
        {
            ladders.Add(new LadderStepPlace { Z = Places[i], Height = Heights[i] });
        }

        return new LevelLayout
        {
            Name = "MapLevel_1",
            Start = new TrackPlace { Z = 2f },
            Road = new List<RoadPiece> { new() { Z = 0f, Length = 434f, Width = 9f }, new() { Z = 434f, Length = 80f, Width = 9f } },
            Triggers = new LevelTriggers { StartEOL1 = 434f, AddTubesEOL1 = 488f, EndEOL1 = 500f },
            Ladders = ladders,
        };
    }
}
