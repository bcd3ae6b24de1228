using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Game.Content;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Stack;

/// <summary>
/// A pickup's bob and turn, worked out from time, against the two endless tweens that used to
/// move it: the same pose frame after frame, at any frame rate and time scale.
/// </summary>
public sealed class PickupSpinTests
{
    private static readonly Vector3 RestAngles = new(0f, 0f, 12f);

    [Theory]
    [InlineData(0.45f, 0.125f, 54f)] // halfway up the first bob
    [InlineData(0.9f, 0.25f, 108f)] // its top
    [InlineData(1.35f, 0.125f, 162f)] // halfway back down
    [InlineData(1.8f, 0f, 216f)] // the bottom again
    [InlineData(3f, 0.1875f, 0f)] // a whole turn, a third of the way down the fourth bob
    [InlineData(60f, 0.1875f, 0f)] // a minute on the road
    public void At_given_times_the_pose_is_the_tweens(float seconds, float height, float turnDegrees)
    {
        using var game = new GameTestHost(SpinScene(out var pair));
        game.Step((int)MathF.Round(seconds * 60f));

        AssertSamePose(pair.Tweened, pair.Spun, $"{seconds} s");
        Assert.Equal(height, pair.Spun.LocalPosition.Y, 4);
        float turn = pair.Spun.LocalEulerAngles.Y;
        float off = MathF.Abs(turn - turnDegrees) % 360f;
        Assert.True(MathF.Min(off, 360f - off) < 0.01f, $"{seconds} s: turned {turn}°, not {turnDegrees}°");
        Assert.Equal(RestAngles.Z, pair.Spun.LocalEulerAngles.Z, 3);
    }

    [Theory]
    [InlineData(60f, 1f)]
    [InlineData(144f, 1f)] // a fast window
    [InlineData(24f, 1f)] // a slow one
    [InlineData(60f, 0.35f)] // slowed time
    [InlineData(60f, 0f)] // stopped time holds the resting pose
    public void Frame_after_frame_the_pose_is_the_tweens_at_any_frame_rate(float framesPerSecond, float timeScale)
    {
        using var game = new GameTestHost(SpinScene(out var pair));
        game.Host.Time.TimeScale = timeScale;
        int frames = (int)(10f * framesPerSecond);
        for (int frame = 1; frame <= frames; frame++)
        {
            game.Host.Step(1f / framesPerSecond);
            AssertSamePose(pair.Tweened, pair.Spun, $"frame {frame}");
        }

        if (timeScale == 0f)
        {
            Assert.Equal(Vector3.Zero, pair.Spun.LocalPosition);
        }
    }

    [Fact]
    public void A_pickup_that_shows_again_is_where_the_tween_would_have_taken_it()
    {
        using var game = new GameTestHost(SpinScene(out var pair));
        game.Step(40);
        pair.Spun.GameObject.SetActive(false);
        pair.Tweened.GameObject.SetActive(false);
        game.Step(95);
        pair.Spun.GameObject.SetActive(true);
        pair.Tweened.GameObject.SetActive(true);
        game.Step(1);

        AssertSamePose(pair.Tweened, pair.Spun, "after a while hidden");
    }

    [Fact]
    public void Pickups_placed_while_the_level_runs_keep_their_own_phase()
    {
        Spawner spawner = null!;
        using var game = new GameTestHost(new SceneBuildList(new SceneDefinition("Spin", scene =>
        {
            spawner = scene.CreateObject("Spawner").AddComponent<Spawner>();
        })));
        game.Step(70);
        spawner.SpawnNext = true;
        game.Step(1);
        Assert.NotNull(spawner.Pair.Spun);

        for (int frame = 0; frame < 200; frame++)
        {
            game.Step();
            AssertSamePose(spawner.Pair.Tweened, spawner.Pair.Spun, $"frame {frame} after the spawn");
        }
    }

    private static SceneBuildList SpinScene(out PosePair pair)
    {
        var holder = new PosePair();
        pair = holder;
        return new SceneBuildList(new SceneDefinition("Spin", scene => holder.Build(scene)));
    }

    private static void AssertSamePose(Transform tweened, Transform spun, string when)
    {
        Vector3 a = tweened.LocalPosition;
        Vector3 b = spun.LocalPosition;
        Assert.True(Vector3.Distance(a, b) < 1e-5f, $"{when}: position {b}, the tween gave {a}");

        // q and −q are the same turn.
        float dot = MathF.Abs(Quaternion.Dot(tweened.LocalRotation, spun.LocalRotation));
        Assert.True(dot > 1f - 1e-6f, $"{when}: rotation {spun.LocalRotation}, the tween gave {tweened.LocalRotation}");
    }

    /// <summary>A real pickup's model, and a model beside it moved the way pickups used to be.</summary>
    private sealed class PosePair
    {
        public Transform Tweened { get; private set; } = null!;

        public Transform Spun { get; private set; } = null!;

        public void Build(Scene scene)
        {
            var pickup = scene.Instantiate(TrackPrefabs.Pickup(TubeType.PlasticMask), new Vector3(1f, 0f, 20f), Quaternion.Identity);
            Spun = pickup.Transform.Find("Model")!;

            var model = scene.CreateObject("TweenedModel").Transform;
            model.LocalScale = new Vector3(TrackPrefabs.PickupScale);
            model.LocalEulerAngles = RestAngles;
            model.DoLocalMoveY(TrackPrefabs.BobHeight, TrackPrefabs.BobSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            model.DoLocalRotate(new Vector3(0f, 360f, 12f), TrackPrefabs.TurnSeconds, RotateMode.FullTurn).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            Tweened = model;
        }
    }

    /// <summary>Places a pickup from its Update, as game code would while the level runs.</summary>
    private sealed class Spawner : Component
    {
        public bool SpawnNext;

        public PosePair Pair { get; } = new();

        protected override void Update()
        {
            if (SpawnNext)
            {
                SpawnNext = false;
                Pair.Build(GameObject.Scene);
            }
        }
    }
}
