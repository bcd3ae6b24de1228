using TubeDive.Game.Content;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Stack;

/// <summary>What the shipped levels promise a player: a safe first level, a way around every deadly obstacle, a gentle climb.</summary>
public sealed class TrackLevelDesignTests
{
    /// <summary>The character's body: a capsule 2 high and 0.45 round, steering to half a unit from either edge.</summary>
    private const float BodyTop = 2f;
    private const float BodyRadius = 0.45f;
    private const float EdgeMargin = 0.5f;
    private const float Clearance = 0.1f;

    public static TheoryData<int> LevelNumbers => new() { 1, 2, 3, 4, 5, 6, 7 };

    private static LevelLayout Shipped(int level)
    {
        var result = LevelFileLoader.LoadFile(ContentPaths.LevelFile(level));
        Assert.True(result.Ok, result.Error);
        return result.Layout!;
    }

    /// <summary>Whether any part of an obstacle can knock the body down: a spinning pillar's post always can.</summary>
    private static bool ReachesBody(ObstaclePlace o) => o.Y < BodyTop || o.Type == ObstacleKind.SpinningPillar;

    /// <summary>
    /// How far across and along the road an obstacle can touch the body: a spinning bar low enough
    /// sweeps a circle; a pillar whose bar turns above the body has only its post in the way.
    /// </summary>
    private static (float HalfX, float HalfZ) Reach(ObstaclePlace o)
    {
        if (o.Type != ObstacleKind.SpinningPillar)
        {
            return (o.Width * 0.5f, o.Depth * 0.5f);
        }

        float half = o.Y < BodyTop ? o.Width * 0.5f : TrackPrefabs.PillarPostWidth * 0.5f;
        return (half, half);
    }

    [Fact]
    public void The_first_level_has_nothing_that_can_kill()
    {
        var layout = Shipped(1);

        Assert.NotEmpty(layout.Obstacles);
        Assert.All(layout.Obstacles, o => Assert.False(ReachesBody(o), $"obstacle at z {o.Z} reaches the body"));
        Assert.Contains(layout.Pads, p => p.Type != TubeType.None);
        Assert.True(layout.CountPickups(TubeType.BambooPipe) > 0 && layout.CountPickups(TubeType.PlasticMask) > 0);
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_deadly_obstacle_leaves_the_body_a_way_around(int level)
    {
        var layout = Shipped(level);
        foreach (var o in layout.Obstacles)
        {
            if (!ReachesBody(o))
            {
                continue;
            }

            // Everything deadly near this obstacle along the road has to be passed together.
            var (_, halfZ) = Reach(o);
            var blocked = new List<(float From, float To)>();
            foreach (var other in layout.Obstacles)
            {
                var (ox, oz) = Reach(other);
                if (ReachesBody(other) && MathF.Abs(other.Z - o.Z) < halfZ + oz + (2f * BodyRadius))
                {
                    float pad = BodyRadius + Clearance;
                    blocked.Add((other.X - ox - pad, other.X + ox + pad));
                }
            }

            var piece = layout.PieceAt(o.Z)!;
            float half = (piece.Width * 0.5f) - EdgeMargin;
            Assert.True(HasGap(piece.X - half, piece.X + half, blocked), $"MapLevel_{level}: no way past the {o.Type} at z {o.Z}");
        }
    }

    [Fact]
    public void Each_level_brings_at_most_one_new_idea_and_the_road_gets_busier()
    {
        var seen = new HashSet<string>();
        int lastDeadly = -1;
        for (int level = 1; level <= 7; level++)
        {
            var layout = Shipped(level);
            var ideas = new HashSet<string>();
            foreach (var o in layout.Obstacles)
            {
                ideas.Add(o.Type.ToString());
                if (o.RandomVariant)
                {
                    ideas.Add("variants");
                }

                if (o.MaxRemove > 1)
                {
                    ideas.Add("heavy hits");
                }
            }

            foreach (var p in layout.Pads)
            {
                ideas.Add(p.Type == TubeType.None ? "inert pad" : "pad");
            }

            ideas.ExceptWith(seen);
            Assert.True(level == 1 || ideas.Count <= 1, $"MapLevel_{level} brings {string.Join(", ", ideas)}");
            seen.UnionWith(ideas);

            int deadly = layout.Obstacles.FindAll(ReachesBody).Count;
            Assert.True(deadly >= lastDeadly, $"MapLevel_{level} has fewer deadly obstacles ({deadly}) than the level before ({lastDeadly})");
            lastDeadly = deadly;
        }
    }

    /// <summary>Whether some point of [from, to] lies outside every blocked span.</summary>
    private static bool HasGap(float from, float to, List<(float From, float To)> blocked)
    {
        blocked.Sort((a, b) => a.From.CompareTo(b.From));
        float cursor = from;
        foreach (var (bFrom, bTo) in blocked)
        {
            if (bFrom > cursor)
            {
                return true;
            }

            cursor = MathF.Max(cursor, bTo);
            if (cursor >= to)
            {
                return false;
            }
        }

        return cursor < to;
    }
}
