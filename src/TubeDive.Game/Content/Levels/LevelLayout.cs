using TubeDive.Game.Stack;

namespace TubeDive.Game.Content.Levels;

/// <summary>One level as its file describes it. See content/levels/README.md for the format.</summary>
public sealed class LevelLayout
{
    /// <summary>The scene name, "MapLevel_{n}".</summary>
    public required string Name { get; init; }

    /// <summary>Where the character stands when the level opens.</summary>
    public required TrackPlace Start { get; init; }

    public required List<RoadPiece> Road { get; init; }

    public required LevelTriggers Triggers { get; init; }

    /// <summary>The five ladder steps in order along the road.</summary>
    public required List<LadderStepPlace> Ladders { get; init; }

    public List<PickupPlace> Pickups { get; init; } = new();

    public List<PickupRow> PickupRows { get; init; } = new();

    public List<PadPlace> Pads { get; init; } = new();

    public List<ObstaclePlace> Obstacles { get; init; } = new();

    /// <summary>Every pickup, rows written out one by one, in file order.</summary>
    public List<PickupPlace> AllPickups()
    {
        var all = new List<PickupPlace>(Pickups);
        foreach (var row in PickupRows)
        {
            for (int i = 0; i < row.Count; i++)
            {
                all.Add(new PickupPlace { Type = row.Type, X = row.X + (i * row.Drift), Y = row.Y, Z = row.Z + (i * row.Spacing) });
            }
        }

        return all;
    }

    /// <summary>The road piece under a place along the road, or null past either end.</summary>
    public RoadPiece? PieceAt(float z)
    {
        foreach (var piece in Road)
        {
            if (z >= piece.Z && z <= piece.EndZ)
            {
                return piece;
            }
        }

        return null;
    }

    /// <summary>Length of the walk from the start to the end of the road.</summary>
    public float WalkLength => Triggers.StartEOL1 - Start.Z;

    /// <summary>How many pickups of a kind the level holds.</summary>
    public int CountPickups(TubeType type)
    {
        int n = 0;
        foreach (var p in Pickups)
        {
            if (p.Type == type)
            {
                n++;
            }
        }

        foreach (var row in PickupRows)
        {
            if (row.Type == type)
            {
                n += row.Count;
            }
        }

        return n;
    }

    public int CountObstacles(ObstacleKind kind)
    {
        int n = 0;
        foreach (var o in Obstacles)
        {
            if (o.Type == kind)
            {
                n++;
            }
        }

        return n;
    }
}
