/*
 * Builds single level scenes straight from a layout and inspects the objects and colliders that
 * result. Each test wraps the builder calls in a one-entry build list, starts a host with it and
 * steps once, since the scene does not exist before the first frame. The cases are the road and
 * triggers of a shipped level, a level with every count at its limit, and the error screen for a
 * file that fails to parse.
 */
using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Content;

public sealed class LevelSceneTests
{
    [Fact]
    public void A_level_scene_has_its_road_on_the_road_layer_and_its_three_triggers()
    {
        var layout = LevelFileLoader.LoadFile(ContentPaths.LevelFile(1)).Layout!;
        var scenes = new SceneBuildList(new SceneDefinition("MapLevel_1", s => LevelSceneBuilder.BuildEnvironment(s, layout)));
        using var game = new GameTestHost(scenes);
        game.Step();

        foreach (var (tag, z) in new[] { ("StartEOL1", layout.Triggers.StartEOL1), ("AddTubesEOL1", layout.Triggers.AddTubesEOL1), ("EndEOL1", layout.Triggers.EndEOL1) })
        {
            var trigger = game.Host.FindWithTag(tag);
            Assert.NotNull(trigger);
            Assert.Equal(z, trigger!.Transform.Position.Z);
            Assert.True(trigger.GetComponent<BoxCollider>()!.IsTrigger);
        }

        // The probe the steering uses: straight down from above the road finds a piece whose
        // width gives the four-unit clamp of a nine-unit road.
        for (float z = layout.Start.Z; z < layout.Triggers.EndEOL1; z += 25f)
        {
            Assert.True(game.Host.Physics.Raycast(new Vector3(0f, 1f, z), -Vector3.UnitY, 10f, GameLayers.RoadMask, out var hit), $"no road under z={z}");
            float expected = layout.PieceAt(z)!.Width;
            Assert.Equal(expected, hit.Collider.Bounds.Size.X, 3);
            Assert.Equal(0f, hit.Point.Y, 3);
        }

        // Five units past the end of the last piece the same ray must miss, so the road collider
        // does not reach beyond the layout.
        Assert.False(game.Host.Physics.Raycast(new Vector3(0f, 1f, layout.Road[^1].EndZ + 5f), -Vector3.UnitY, 10f, GameLayers.RoadMask, out _));
    }

    [Fact]
    public void A_level_at_every_limit_builds_each_placed_object_once_and_posts_by_length()
    {
        var layout = LevelFileLoader.Parse("MapLevel_1.json", LevelAtTheLimits.Json()).Layout!;
        var scenes = new SceneBuildList(new SceneDefinition("MapLevel_1", s =>
        {
            // The environment supplies the road and triggers, and the track builder adds the
            // pickups, pads and obstacles counted below.
            LevelSceneBuilder.BuildEnvironment(s, layout);
            TrackBuilder.Build(s, layout);
        }));
        using var game = new GameTestHost(scenes);
        game.Step();

        Assert.Equal(LevelLimits.MaxPickups, game.Host.FindObjectsOfType<TubeExtendItem>().Length);
        Assert.Equal(LevelLimits.MaxPads, game.Host.FindObjectsOfType<TubeChangePad>().Length);
        Assert.Equal(LevelLimits.MaxObstacles, game.Host.FindObjectsOfType<ObstacleCollider>(includeInactive: true).Length);

        // Each piece is one slab, with a post 5 units in and then every 20 units.
        int posts = 0;
        foreach (var piece in layout.Road)
        {
            // Posts stand at 5, 25, 45 and so on, strictly before the end of the piece. A length
            // of 40 gives 35 / 20 = 1.75, rounded up to 2 posts; a length of 25 gives exactly 1,
            // because a post at 25 would stand on the end.
            posts += (int)MathF.Ceiling((piece.Length - 5f) / 20f);
        }

        // Road is a sibling of the trigger, so it is reached through their shared parent. The
        // names below are those of its direct children only.
        var road = game.Host.FindWithTag("StartEOL1")!.Transform.Parent!.Find("Road")!;
        var names = Enumerable.Range(0, road.ChildCount).Select(i => road.GetChild(i).GameObject.Name).ToArray();
        Assert.Equal(LevelLimits.MaxRoadPieces, names.Count(n => n.StartsWith("RoadPiece", StringComparison.Ordinal)));
        Assert.Equal(posts, names.Count(n => n == "Post"));
    }

    [Fact]
    public void A_broken_level_file_shows_its_error_instead_of_a_level()
    {
        // The text is valid JSON with the right name but nothing else, so parsing fails on the
        // missing content and gives the error to show.
        var result = LevelFileLoader.Parse("MapLevel_2.json", "{ \"name\": \"MapLevel_2\" }");
        var scenes = new SceneBuildList(new SceneDefinition("MapLevel_2", s => LevelSceneBuilder.BuildError(s, result.Error!)));
        using var game = new GameTestHost(scenes);
        game.Step();

        // Line breaks become spaces so that a text broken over several lines still matches the
        // sentence expected here.
        var texts = game.Host.FindObjectsOfType<Text>().Select(t => t.Value.Replace("\n", " ")).ToArray();
        Assert.Contains("This level cannot be played", texts);
        Assert.Contains(texts, t => t.StartsWith("MapLevel_2.json:"));
        Assert.Null(game.Host.FindWithTag("StartEOL1"));
    }
}
