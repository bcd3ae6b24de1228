/*
 * Checks the parts that obstacles are made of: the random choice of a variant, spin parts set at
 * their heights, a gate that switches its target off, and the posts of pillars and floating
 * obstacles. Objects are made in the callback given to TrackScene, whose constructor also runs one
 * physics step, so the assertions see parts that have finished their set-up. Tests about touching
 * then move the body or the loose tube by hand, one step per move.
 */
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
        // A fourth variant is added on purpose: the draw covers the first three, so index 3 being
        // shown would be an error that a list of three could not reveal. The list is filled after
        // AddComponent, so the choice has to be made later than that.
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
            // With a uniform draw, the chance that forty obstacles miss some variant is about 3 ×
            // (2/3)^40, under one in a million, so the count of three below is steady enough to
            // assert.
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
        // The collider belongs to the block and not to a variant, so hiding two of the three must
        // leave it enabled.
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
                // A position the set-up does not produce, so a part still at (9, 9, 9) was not
                // touched.
                part.Transform.LocalPosition = new Vector3(9f, 9f, 9f);
                parts.Add(part);
                spin.spins.Add(part);
            }

            // Two heights for three parts: the first two are placed at 1 and 2.5, and the third
            // finds no height, which leaves it where it was and logs one error.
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
            // The box is 8 high around y 1, so it spans y -3 to 5. The tube at y 3 is therefore
            // inside it, and the target staying on comes from what touched the gate, not from a
            // miss.
            box.Size = new Vector3(9f, 8f, 1f);
            gate.AddComponent<DisableObstacle>().ob = target;
        });

        track.TubeTo(new Vector3(0f, 3f, 20f));
        Assert.True(target.ActiveSelf);

        track.BodyTo(new Vector3(0f, 0f, 20f));
        Assert.False(target.ActiveSelf);
    }
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.8f, true)]
    public void A_pillar_post_knocks_down_a_body_walking_into_it_whatever_the_height_of_its_arm(float besidePost, bool survives)
    {
        // The arm turns at stack height, far above the body: only the post itself is in its way.
        var place = new ObstaclePlace { Type = ObstacleKind.SpinningPillar, X = 0f, Y = 5f, Z = 20f, Width = 4f, Height = 0.6f, Depth = 0.5f, SpinSpeed = 0f };
        // The pillar's root goes on the road at y 0, not at place.Y, because the prefab itself
        // raises the arm.
        using var track = new TrackScene(scene => scene.Instantiate(TrackPrefabs.Obstacle(place), new Vector3(0f, 0f, 20f), Quaternion.Identity));

        // At 0 the body stands in the post. At 0.8 a body of radius 0.45 ends 0.35 from the post's
        // centre, so surviving there also limits how wide the post's trigger may be.
        track.BodyTo(new Vector3(besidePost, 0f, 20f));

        Assert.Equal(survives, track.Level.Controller.State != TubeDive.Game.Player.PlayerState.Dead);
        Assert.Equal(survives ? 0 : 1, TubeDive.Game.Flow.InGameData.NumOfSpinningPillarHit);
        Assert.Empty(track.ObstacleTouches);
    }

    /// <summary>Posts a floating obstacle stands, by their x across the road.</summary>
    private static List<float> FloatingPosts(ObstaclePlace place, RoadPiece? piece)
    {
        GameObject root = null!;
        using var track = new TrackScene(scene => root = scene.Instantiate(TrackPrefabs.Obstacle(place, piece), new Vector3(place.X, place.Y, place.Z), Quaternion.Identity));
        var posts = new List<float>();
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i);
            // Only direct children named "Post" count, and their world x is taken so that the
            // result can be compared with the road's edges.
            if (child.Name == "Post")
            {
                posts.Add(child.Position.X);
            }
        }

        // Sorted so that the expected values do not depend on the order in which the prefab adds
        // its posts.
        posts.Sort();
        return posts;
    }

    [Fact]
    public void A_floating_obstacle_stands_its_posts_only_where_the_character_cannot_walk()
    {
        // A road 6 wide: the character steers to 2.5 either side, its body reaching 2.95.
        var road = new RoadPiece { X = 0f, Z = 0f, Length = 100f, Width = 6f };
        var middle = new ObstaclePlace { Type = ObstacleKind.FloatingObstacle, X = 0f, Y = 4f, Z = 20f, Width = 2f };
        var edge = new ObstaclePlace { Type = ObstacleKind.FloatingObstacle, X = 1.6f, Y = 4f, Z = 20f, Width = 3f };

        // Posts stand 0.15 outside the obstacle's sides. For the middle one that is x -1.15 and
        // 1.15, both within the body's reach of 2.95, so neither is built.
        Assert.Empty(FloatingPosts(middle, road));
        // The sides are at 0.1 and 3.1, so the posts would be at -0.05 and 3.25; only the second
        // lies beyond 2.95. Rounding removes float noise before the exact comparison.
        Assert.Equal(new[] { 3.25f }, FloatingPosts(edge, road).Select(x => MathF.Round(x, 2)));

        // Placed with no road known, both posts stand.
        Assert.Equal(new[] { -1.15f, 1.15f }, FloatingPosts(middle, null).Select(x => MathF.Round(x, 2)));
    }
}
