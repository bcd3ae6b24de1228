/*
 * Loads the shipped level files, builds each into a running test scene and checks the objects
 * found there against the layout the file gave. Shipped reads a level and fails the test with the
 * loader's error when it cannot be read; Built makes a one-scene game from the layout and steps it
 * once. The comparisons pair objects with layout entries by index, so they also hold the builder
 * to the layout's order. The last test measures memory instead: a level that is already running
 * must not allocate.
 */
using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Bonus;
using TubeDive.Game.Content;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Stack;

public sealed class TrackBuilderTests
{
    public static TheoryData<int> LevelNumbers => new() { 1, 2, 3, 4, 5, 6, 7 };

    private static LevelLayout Shipped(int level)
    {
        var result = LevelFileLoader.LoadFile(ContentPaths.LevelFile(level));
        Assert.True(result.Ok, result.Error);
        return result.Layout!;
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it. The single step lets the scene run
    /// a frame before a test looks at it.
    /// </summary>
    private static GameTestHost Built(LevelLayout layout)
    {
        var scenes = new SceneBuildList(new SceneDefinition(layout.Name, scene =>
        {
            LevelSceneBuilder.BuildEnvironment(scene, layout);
            TrackBuilder.Build(scene, layout);
        }));
        var game = new GameTestHost(scenes);
        game.Step();
        return game;
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void A_shipped_level_gets_exactly_the_objects_its_file_holds(int level)
    {
        var layout = Shipped(level);
        using var game = Built(layout);
        var world = game.Host;

        var pickups = world.FindObjectsOfType<TubeExtendItem>();
        var expected = layout.AllPickups();
        Assert.Equal(expected.Count, pickups.Length);
        Assert.Equal(layout.CountPickups(TubeType.BambooPipe), Array.FindAll(pickups, p => p.tubeType == TubeType.BambooPipe).Length);
        // Pairing by index checks order as well as place: pickup i in the scene has to be entry i
        // of AllPickups.
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(new Vector3(expected[i].X, expected[i].Y, expected[i].Z), pickups[i].Transform.Position);
        }

        var pads = world.FindObjectsOfType<TubeChangePad>();
        Assert.Equal(layout.Pads.Count, pads.Length);
        for (int i = 0; i < pads.Length; i++)
        {
            Assert.Equal(layout.Pads[i].Type, pads[i].type);
        }

        // Each pillar also has a solid foot at its post: at road level, and under the stack.
        var all = world.FindObjectsOfType<ObstacleCollider>();
        // Feet and obstacles carry the same component and differ here only by the name "PostFoot".
        // If the builder named its feet otherwise, they would be counted as obstacles and both
        // length checks would fail.
        var feet = Array.FindAll(all, o => o.Name == "PostFoot");
        var obstacles = Array.FindAll(all, o => o.Name != "PostFoot");
        Assert.Equal(layout.Obstacles.FindAll(o => o.Type == ObstacleKind.SpinningPillar).Count, feet.Length);
        Assert.All(feet, f =>
        {
            Assert.Equal(ObstacleType.SpinningPillar, f.type);
            Assert.Equal(0f, f.collider!.Bounds.Min.Y, 0.001f);
            Assert.True(f.collider.Bounds.Max.Y < StackPrefabs.BaseHeight, "a post's foot reaches the stack");
        });
        Assert.Equal(layout.Obstacles.Count, obstacles.Length);
        for (int i = 0; i < obstacles.Length; i++)
        {
            var place = layout.Obstacles[i];
            // The cast compares by number, so ObstacleKind and ObstacleType have to keep matching
            // values.
            Assert.Equal((ObstacleType)place.Type, obstacles[i].type);
            Assert.Equal(place.MaxRemove, obstacles[i].maxRemoveAmountOfStacks);

            // The pivot is the height from which the stack loses tubes.
            Assert.Equal(place.Y, obstacles[i].Transform.Position.Y, 0.001f);
            Assert.NotNull(obstacles[i].collider);
            Assert.True(obstacles[i].collider!.IsTrigger);
        }

        var manager = Assert.Single(world.FindObjectsOfType<EOL1Manager>());
        Assert.Equal(5, manager.ladders.Count);
        for (int i = 0; i < 5; i++)
        {
            // A ladder's Height is where its box ends at the top, not its centre, while Z is the
            // centre of the box.
            var bounds = manager.ladders[i].GetComponent<TubeDive.Engine.Physics.BoxCollider>()!.Bounds;
            Assert.Equal(layout.Ladders[i].Height, bounds.Max.Y, 0.001f);
            Assert.Equal(layout.Ladders[i].Z, bounds.Center.Z, 0.001f);
        }
    }

    [Fact]
    public void A_spinning_pillar_stands_on_the_road_with_its_bar_at_its_height()
    {
        var layout = Shipped(4);
        using var game = Built(layout);

        var bars = game.Host.FindObjectsOfType<SpinningBaton>();
        var pillars = layout.Obstacles.FindAll(o => o.Type == ObstacleKind.SpinningPillar);
        Assert.NotEmpty(pillars);
        Assert.Equal(pillars.Count, bars.Length);
        for (int i = 0; i < bars.Length; i++)
        {
            // The bar's parent stays at road level and only the bar is raised to the pillar's Y,
            // so moving the whole pillar up would fail the next check.
            Assert.Equal(pillars[i].SpinSpeed, bars[i].rotatingSpeed);
            Assert.Equal(0f, bars[i].Transform.Parent!.Position.Y);
            Assert.Equal(pillars[i].Y, bars[i].Transform.Position.Y, 0.001f);
        }
    }

    [Fact]
    public void A_busy_level_runs_frame_after_frame_without_allocating()
    {
        // Half a second of warm-up keeps what the first frames allocate out of the measurement.
        using var game = Built(Shipped(7));
        game.Host.RunFrames(30, 1f / 60f);

        // The counter covers this thread alone, so the two readings have to enclose the 120 frames
        // on the thread that runs them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.RunFrames(120, 1f / 60f);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }
}
