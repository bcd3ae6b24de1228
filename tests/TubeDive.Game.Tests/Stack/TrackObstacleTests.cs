/*
 * Checks what an obstacle does to the two things that can touch it. A tube of the stack spends the
 * obstacle: one PlayerTouchObstacle event with a height and a count, one hit counted, and the
 * trigger switched off. The body loses the run instead, and the obstacle stays as it was.
 * TrackScene moves both by hand and records the events, while hits are read from the static
 * counters of InGameData, so the exact counts hold only when a test starts with them at zero.
 */
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Services;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Stack;

public sealed class TrackObstacleTests
{
    private static readonly Vector3 Spot = new(0f, 0f, 20f);

    /// <summary>
    /// Picks the counter that belongs to a kind; whatever is neither a road block nor a pillar
    /// falls to the floating counter.
    /// </summary>
    private static int Counter(ObstacleType kind) => kind switch
    {
        ObstacleType.RoadBlock => InGameData.NumOfRoadObstacleHit,
        ObstacleType.SpinningPillar => InGameData.NumOfSpinningPillarHit,
        _ => InGameData.NumOfFloatingObstacleHit,
    };

    /// <summary>
    /// Checked beside a single counter, the sum shows that no other kind was counted as well: both
    /// being 1 means one hit, of the right kind.
    /// </summary>
    private static int AllCounters => InGameData.NumOfRoadObstacleHit + InGameData.NumOfSpinningPillarHit + InGameData.NumOfFloatingObstacleHit;

    /// <summary>
    /// A pillar is placed with its root on the road at y 0, since its prefab raises the bar to
    /// place.Y; other kinds are placed at their own height.
    /// </summary>
    private static GameObject Place(Scene scene, ObstaclePlace place) =>
        scene.Instantiate(TrackPrefabs.Obstacle(place), new Vector3(place.X, place.Type == ObstacleKind.SpinningPillar ? 0f : place.Y, place.Z), Quaternion.Identity);

    private static ObstaclePlace Floating(int maxRemove = 1) =>
        new() { Type = ObstacleKind.FloatingObstacle, X = 0f, Y = 3f, Z = Spot.Z, Width = 4f, Height = 1f, Depth = 1f, MaxRemove = maxRemove };

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_stack_spends_an_obstacle_once_and_loses_tubes_from_its_height(int maxRemove)
    {
        GameObject obstacle = null!;
        using var track = new TrackScene(scene => obstacle = Place(scene, Floating(maxRemove)));
        var collider = obstacle.GetComponent<ObstacleCollider>()!;

        track.TubeTo(Spot + new Vector3(0f, 3.5f, 0f));

        // The height reported is the obstacle's own y of 3, not the 3.5 at which the tube met it,
        // and the count is its MaxRemove.
        Assert.Equal(new[] { (3f, maxRemove) }, track.ObstacleTouches);
        Assert.Equal(1, InGameData.NumOfFloatingObstacleHit);
        Assert.Equal(1, AllCounters);
        Assert.False(collider.collider!.Enabled);
        Assert.Equal(1, track.Plays(SoundName.Sound_CollisionLadder));
        Assert.Equal(0, track.Plays(SoundName.Sound_CollisionObstacle));
        Assert.Equal(1, track.Vibrations);

        // The tube has to leave first: while it stays inside, no new trigger entry could occur and
        // the second touch would prove nothing.
        track.TubeAway();
        track.TubeTo(Spot + new Vector3(0f, 3.5f, 0f));
        Assert.Single(track.ObstacleTouches);
        Assert.Equal(1, AllCounters);
        Assert.Equal(1, track.Vibrations);
        Assert.NotEqual(PlayerState.Dead, track.Level.Controller.State);
    }

    [Fact]
    public void An_obstacle_left_at_its_default_takes_one_tube()
    {
        // Built by hand rather than from the prefab, so that nothing sets maxRemoveAmountOfStacks
        // and its default of 1 is what gets reported.
        ObstacleCollider obstacle = null!;
        using var track = new TrackScene(scene =>
        {
            var go = scene.CreateObject("Obstacle");
            go.Transform.Position = Spot + new Vector3(0f, 3f, 0f);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4f, 1f, 1f);
            obstacle = go.AddComponent<ObstacleCollider>();
            obstacle.collider = box;
        });

        track.TubeTo(Spot + new Vector3(0f, 3f, 0f));

        Assert.Equal(1, obstacle.maxRemoveAmountOfStacks);
        Assert.Equal(new[] { (3f, 1) }, track.ObstacleTouches);
    }

    [Theory]
    [InlineData(ObstacleKind.RoadBlock)]
    [InlineData(ObstacleKind.SpinningPillar)]
    [InlineData(ObstacleKind.FloatingObstacle)]
    public void The_body_touching_any_obstacle_loses_the_run_and_counts_its_kind(ObstacleKind kind)
    {
        // Low enough for the body to reach, whatever the kind.
        var place = new ObstaclePlace { Type = kind, X = 0f, Y = 0.5f, Z = Spot.Z, Width = 3f, Height = 1f, Depth = 1f, SpinSpeed = 0f };
        GameObject obstacle = null!;
        using var track = new TrackScene(scene => obstacle = Place(scene, place));

        track.BodyTo(Spot);

        Assert.Equal(PlayerState.Dead, track.Level.Controller.State);
        Assert.Equal(1, track.Level.Game.LogCapture.Count(LogLevel.Info, "Fail"));
        // The cast relies on ObstacleKind and ObstacleType having matching values.
        Assert.Equal(1, Counter((ObstacleType)kind));
        Assert.Equal(1, AllCounters);
        Assert.Empty(track.ObstacleTouches);
        Assert.Equal(0, track.Vibrations);
        // The collider is looked up through the children because its place in the hierarchy
        // differs by kind. It stays enabled: only the stack's touch spends an obstacle.
        Assert.True(obstacle.GetComponentInChildren<ObstacleCollider>()!.collider!.Enabled);
    }

    [Fact]
    public void A_bar_sweeping_a_fallen_body_again_reports_the_loss_once()
    {
        // A fast bar 5 wide turning about a post 1.2 from the body: it sweeps through the body
        // twice a turn.
        var place = new ObstaclePlace { Type = ObstacleKind.SpinningPillar, X = 1.2f, Y = 0.3f, Z = Spot.Z, Width = 5f, Height = 1f, Depth = 0.3f, SpinSpeed = 360f };
        using var track = new TrackScene(scene => Place(scene, place));
        var body = track.Level.Player.GameObject.GetComponent<CapsuleCollider>()!;
        int entries = 0;
        // Counts trigger entries on the player's object independently of how the controller
        // reacts, which gives proof that the bar really came back.
        track.Level.Player.GameObject.AddComponent<TrackEnterCounter>().Entered = () => entries++;

        track.Level.Player.Position = Spot;
        // A physics step is 1/50 s, so 150 steps are 3 s, or three full turns at 360 degrees per
        // second: about six sweeps through the body.
        track.Level.Steps(150);

        // Without this check, the single loss below could pass merely because the bar met the body
        // once.
        Assert.True(entries >= 3, $"the bar met the body {entries} times");
        Assert.Equal(PlayerState.Dead, track.Level.Controller.State);
        Assert.Equal(1, InGameData.NumOfSpinningPillarHit);
        Assert.Equal(1, AllCounters);
        Assert.Equal(1, track.Level.Game.LogCapture.Count(LogLevel.Info, "Fail"));
        // The body's collider is still on, so the loss is not reported once just because later
        // sweeps go undetected.
        Assert.True(body.Enabled);
    }

    [Fact]
    public void A_fallen_run_loses_no_tubes_and_counts_no_further_obstacle()
    {
        var block = new ObstaclePlace { Type = ObstacleKind.RoadBlock, X = 0f, Z = Spot.Z, Width = 3f, Height = 1f };
        var floating = Floating();
        using var track = new TrackScene(scene =>
        {
            Place(scene, block);
            Place(scene, floating);
        });

        // The order matters: the body has to fall before the tube arrives. In a living run the
        // same tube move would report a touch and vibrate, as the first test shows.
        track.BodyTo(Spot);
        track.TubeTo(Spot + new Vector3(0f, 3.5f, 0f));

        Assert.Equal(1, InGameData.NumOfRoadObstacleHit);
        Assert.Equal(1, AllCounters);
        Assert.Empty(track.ObstacleTouches);
        Assert.Equal(0, track.Vibrations);
    }

    /// <summary>
    /// Expected degrees are speed × steps / 50: 30 × 1 / 50 = 0.6, 30 × 50 / 50 = 30 and 90 × 25 /
    /// 50 = 45.
    /// </summary>
    [Theory]
    [InlineData(30f, 1, 0.6f)]
    [InlineData(30f, 50, 30f)]
    [InlineData(90f, 25, 45f)]
    public void A_bar_turns_about_the_up_axis_by_its_speed_each_physics_step(float speed, int steps, float degrees)
    {
        GameObject bar = null!;
        using var track = new TrackScene(scene =>
        {
            bar = scene.CreateObject("Bar");
            // The tilt about X and Z would show a turn about a wrong axis, or a step that resets
            // the other angles.
            bar.Transform.EulerAngles = new Vector3(10f, 0f, 5f);
            var baton = bar.AddComponent<SpinningBaton>();
            // The cases at 30 leave the field alone, so they also check that 30 is its default.
            if (speed != 30f)
            {
                baton.rotatingSpeed = speed;
            }
        });
        // Read after the scene is made, because its constructor has already run a step and the bar
        // has turned a little.
        float y0 = bar.Transform.EulerAngles.Y;

        track.Level.Steps(steps);

        Assert.Equal(y0 + degrees, bar.Transform.EulerAngles.Y, 0.05f);
        Assert.Equal(10f, bar.Transform.EulerAngles.X, 0.05f);
        Assert.Equal(5f, bar.Transform.EulerAngles.Z, 0.05f);
    }
}
