using TubeDive.Engine.Rendering;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Flow;
using TubeDive.Game.UI;

namespace TubeDive.Game.Content;

/// <summary>
/// The pictures of the complete screen's new-obstacle panel (SVG files we drew, under
/// content/art/obstacles) and the table of the levels where each obstacle kind is first met.
/// </summary>
public static class EndScreenArt
{
    private static readonly Lazy<Sprite> RoadBlockSprite = new(() => Svg("road-block"));
    private static readonly Lazy<Sprite> SpinningPillarSprite = new(() => Svg("spinning-pillar"));
    private static readonly Lazy<Sprite> FloatingObstacleSprite = new(() => Svg("floating-obstacle"));

    /// <summary>The kinds in the order their pictures are laid out when several are new at once.</summary>
    private static readonly ObstacleKind[] Kinds = { ObstacleKind.RoadBlock, ObstacleKind.SpinningPillar, ObstacleKind.FloatingObstacle };

    /// <summary>The picture of an obstacle kind.</summary>
    public static Sprite Picture(ObstacleKind kind) => kind switch
    {
        ObstacleKind.RoadBlock => RoadBlockSprite.Value,
        ObstacleKind.SpinningPillar => SpinningPillarSprite.Value,
        ObstacleKind.FloatingObstacle => FloatingObstacleSprite.Value,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no picture for this obstacle kind"),
    };

    /// <summary>
    /// The table for the level files: levels are first played in scene order (level n is
    /// MapLevel_n), so a kind is new at the first level whose file places one.
    /// </summary>
    public static NewObstacleAtEndScreen NewObstacleTable(LevelLibrary levels) =>
        NewObstacleTable(GameConfig.LEVEL_SCENE_COUNT, (level, kind) => levels[level].Layout?.CountObstacles(kind) ?? 0);

    /// <summary>
    /// The table for <paramref name="levelCount"/> levels where <paramref name="countOf"/> tells
    /// how many obstacles of a kind level n (1-based) places: one row per level that brings at
    /// least one kind not seen in an earlier level, with one picture per new kind.
    /// </summary>
    public static NewObstacleAtEndScreen NewObstacleTable(int levelCount, Func<int, ObstacleKind, int> countOf)
    {
        var table = new NewObstacleAtEndScreen();
        var seen = new bool[Kinds.Length];
        var pictures = new List<Sprite>(Kinds.Length);
        for (int level = 1; level <= levelCount; level++)
        {
            pictures.Clear();
            for (int k = 0; k < Kinds.Length; k++)
            {
                if (!seen[k] && countOf(level, Kinds[k]) > 0)
                {
                    seen[k] = true;
                    pictures.Add(Picture(Kinds[k]));
                }
            }

            if (pictures.Count > 0)
            {
                table.Data.Add(new EndScreenData { level = level, obstaclesUnlocked = pictures.ToArray() });
            }
        }

        return table;
    }

    private static Sprite Svg(string name) =>
        new(name, Texture.FromSvgFile(name, Path.Combine("art", "obstacles", name + ".svg"), 256, 256));
}
