using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Stack;

public sealed class TrackObstaclePartsTests
{
    [Fact]
    public void A_random_obstacle_shows_exactly_one_of_its_first_three_variants()
    {
        var obstacles = new List<RandomObstacle>();
        using var track = new TrackScene(scene =>
        {
            for (int n = 0; n < 40; n++)
            {
                var root = scene.CreateObject("Random" + n);
                var random = root.AddComponent<RandomObstacle>();
                for (int v = 0; v < 4; v++)
                {
                    random.types.Add(scene.CreateObject("Variant" + v, root.Transform));
                }

                obstacles.Add(random);
            }
        });

        var shown = new HashSet<int>();
        foreach (var random in obstacles)
        {
            var active = random.types.FindAll(t => t.ActiveSelf);
            Assert.Single(active);
            int index = random.types.IndexOf(active[0]);
            Assert.InRange(index, 0, 2);
            shown.Add(index);
        }

        // Forty draws that never leave one variant are not a uniform draw over three.
        Assert.Equal(3, shown.Count);
    }

    [Fact]
    public void A_random_road_block_keeps_its_trigger_whichever_variant_is_shown()
    {
        GameObject block = null!;
        var place = new ObstaclePlace { Type = ObstacleKind.RoadBlock, Z = 20f, Width = 3f, RandomVariant = true };
        using var track = new TrackScene(scene => block = scene.Instantiate(TrackPrefabs.Obstacle(place), new Vector3(0f, 0f, 20f), Quaternion.Identity));

        var random = block.GetComponent<RandomObstacle>()!;
        Assert.Equal(3, random.types.Count);
        Assert.Single(random.types, t => t.ActiveSelf);
        Assert.True(block.GetComponent<ObstacleCollider>()!.collider!.Enabled);
    }

    [Fact]
    public void Spin_parts_are_placed_at_their_heights_and_a_missing_height_stops_the_set_up()
    {
        var parts = new List<GameObject>();
        using var track = new TrackScene(scene =>
        {
            var root = scene.CreateObject("Spin");
            var spin = root.AddComponent<ObstacleSpin>();
            for (int i = 0; i < 3; i++)
            {
                var part = scene.CreateObject("Part" + i, root.Transform);
                part.Transform.LocalPosition = new Vector3(9f, 9f, 9f);
                parts.Add(part);
                spin.spins.Add(part);
            }

            spin.hightSpins.Add(1f);
            spin.hightSpins.Add(2.5f);
        });

        Assert.Equal(new Vector3(-1.5f, 1f, -5.8f), parts[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(-1.5f, 2.5f, -5.8f), parts[1].Transform.LocalPosition);
        Assert.Equal(new Vector3(9f, 9f, 9f), parts[2].Transform.LocalPosition);
        Assert.Single(track.Level.Game.LogCapture.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_passing_body_switches_the_obstacle_off_and_the_stack_does_not()
    {
        GameObject target = null!;
        using var track = new TrackScene(scene =>
        {
            target = scene.CreateObject("Obstacle");
            var gate = scene.CreateObject("Gate");
            gate.Transform.Position = new Vector3(0f, 1f, 20f);
            var box = gate.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(9f, 8f, 1f);
            gate.AddComponent<DisableObstacle>().ob = target;
        });

        track.TubeTo(new Vector3(0f, 3f, 20f));
        Assert.True(target.ActiveSelf);

        track.BodyTo(new Vector3(0f, 0f, 20f));
        Assert.False(target.ActiveSelf);
    }
}
