/*
 * Tests the planner's two decisions, which X to walk at and whether a pad is worth taking, without
 * a bot playing. Block and Pickup lay real components in a bare scene, the game is stepped once,
 * and Gather then hands the planner those objects before Choose or LikesPad is asked. Each case
 * has its own host and a new planner, so nothing carries over between cases.
 */
using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Bot;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Bot;

/// <summary>The bot's choice of where to walk, on a hand-laid stretch of road ahead of a character at x 0, z 0.</summary>
public sealed class LanePlannerTests
{
    /// <summary>
    /// The edges passed to Choose; the outer ends of the expected ranges, -4 and 4, come from them.
    /// </summary>
    private const float Left = -4f;
    private const float Right = 4f;

    /// <summary>
    /// NaN leaves the block or the pickup out. An answer in either range passes, since a centred
    /// obstacle can be rounded on both sides; where one side is right, the range is given twice. A
    /// block of width 3 at 0 ends at 1.5, so 1.95 demands 0.45 of clearance, and the block at 2.5
    /// gives 1 - 0.45 = 0.55 likewise.
    /// </summary>
    [Theory]
    // A low block straight ahead is walked around.
    [InlineData(TubeType.BambooPipe, 0f, 3f, float.NaN, TubeType.BambooPipe, -4f, -1.95f, 1.95f, 4f)]
    // A pickup of the carried kind is walked over.
    [InlineData(TubeType.BambooPipe, float.NaN, 0f, 2.5f, TubeType.BambooPipe, 1.7f, 3.3f, 1.7f, 3.3f)]
    // With nothing carried yet, any kind is good.
    [InlineData(TubeType.None, float.NaN, 0f, -2.5f, TubeType.PlasticMask, -3.3f, -1.7f, -3.3f, -1.7f)]
    // A pickup of the other kind straight ahead is stepped away from.
    [InlineData(TubeType.BambooPipe, float.NaN, 0f, 0f, TubeType.PlasticMask, -4f, -0.9f, 0.9f, 4f)]
    // A good pickup behind a block is not worth walking into the block for.
    [InlineData(TubeType.BambooPipe, 2.5f, 3f, 2.5f, TubeType.BambooPipe, -4f, 0.55f, -4f, 0.55f)]
    public void Chooses_an_X_clear_of_obstacles_and_over_the_right_pickups(
        TubeType carried, float blockX, float blockWidth, float pickupX, TubeType pickupKind, float lowA, float highA, float lowB, float highB)
    {
        using var game = new GameTestHost();
        var scene = game.Host.SceneManager.ActiveScene;
        var obstacles = new List<ObstacleCollider>();
        var items = new List<TubeExtendItem>();
        // NaN is not equal even to itself, so only IsNaN can tell that the block is left out.
        if (!float.IsNaN(blockX))
        {
            obstacles.Add(Block(scene, new Vector3(blockX, 0.5f, 4f), blockWidth));
        }

        if (!float.IsNaN(pickupX))
        {
            // At z 6 the pickup lies beyond the block at z 4, which makes the last case a choice
            // between reaching it and staying clear.
            items.Add(Pickup(scene, new Vector3(pickupX, 0.3f, 6f), pickupKind));
        }

        game.Step();
        var planner = new LanePlanner();
        planner.Gather(items.ToArray(), obstacles.ToArray(), Array.Empty<TubeChangePad>());
        float x = planner.Choose(0f, 0f, 0f, carried, Left, Right);

        Assert.True((x >= lowA && x <= highA) || (x >= lowB && x <= highB), $"chose {x}");
    }

    /// <summary>
    /// An empty stack likes a pad even with nothing of its kind beyond, and so does a stack already
    /// of that kind. Otherwise the pad's kind needs strictly more pickups: 3 against 1 is liked, 2
    /// against 2 is not.
    /// </summary>
    [Theory]
    [InlineData(TubeType.BambooPipe, TubeType.BambooPipe, 0, 3, true)]
    [InlineData(TubeType.None, TubeType.PlasticMask, 0, 3, true)]
    [InlineData(TubeType.BambooPipe, TubeType.PlasticMask, 3, 1, true)]
    [InlineData(TubeType.BambooPipe, TubeType.PlasticMask, 1, 3, false)]
    [InlineData(TubeType.BambooPipe, TubeType.PlasticMask, 2, 2, false)]
    public void Likes_a_pad_when_more_of_its_kind_lies_beyond(TubeType carried, TubeType padKind, int padKindBeyond, int carriedBeyond, bool liked)
    {
        using var game = new GameTestHost();
        var scene = game.Host.SceneManager.ActiveScene;
        var items = new List<TubeExtendItem>();
        for (int i = 0; i < padKindBeyond; i++)
        {
            // Laid from z 20 onward, beyond the 10 passed to LikesPad: three pickups stand at 20,
            // 21 and 22.
            items.Add(Pickup(scene, new Vector3(0f, 0.3f, 20f + i), padKind));
        }

        for (int i = 0; i < carriedBeyond; i++)
        {
            // None is not a kind to lay on the road, so bamboo takes its place when nothing is
            // carried.
            items.Add(Pickup(scene, new Vector3(1f, 0.3f, 20f + i), carried == TubeType.None ? TubeType.BambooPipe : carried));
        }

        // Pickups before the pad do not count.
        items.Add(Pickup(scene, new Vector3(0f, 0.3f, 5f), carried == TubeType.None ? TubeType.BambooPipe : carried));
        // Were these two counted, the case of 3 against 1 would become 3 against 3 and its pad
        // would no longer be liked.
        items.Add(Pickup(scene, new Vector3(0f, 0.3f, 6f), carried == TubeType.None ? TubeType.BambooPipe : carried));
        game.Step();
        var planner = new LanePlanner();
        planner.Gather(items.ToArray(), Array.Empty<ObstacleCollider>(), Array.Empty<TubeChangePad>());

        Assert.Equal(liked, planner.LikesPad(padKind, carried, 10f));
    }

    /// <summary>
    /// The box is 1 high and 1 deep, so at y 0.5 and z 4 it reaches from the ground to 1 and from z
    /// 3.5 to 4.5. Only the width varies.
    /// </summary>
    private static ObstacleCollider Block(Scene scene, Vector3 at, float width)
    {
        var go = scene.CreateObject("Block");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width, 1f, 1f);
        var obstacle = go.AddComponent<ObstacleCollider>();
        // The obstacle is given its box explicitly, so planner and physics refer to the same
        // shape.
        obstacle.collider = box;
        return obstacle;
    }

    private static TubeExtendItem Pickup(Scene scene, Vector3 at, TubeType kind)
    {
        var go = scene.CreateObject("Pickup");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Half the width is 0.4, so the accepted range of 0.8 either side of a good pickup at 2.5,
        // 1.7 to 3.3, reaches 0.4 past the box.
        box.Size = new Vector3(0.8f, 0.6f, 0.8f);
        var item = go.AddComponent<TubeExtendItem>();
        item.tubeType = kind;
        return item;
    }
}
