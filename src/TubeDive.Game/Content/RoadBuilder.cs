using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content.Levels;

namespace TubeDive.Game.Content;

/// <summary>
/// Builds the road a level is walked on: one slab per piece (on the road layer, its collider the
/// piece's exact size, so the steering reads the piece's width), a wooden rail along each side
/// that runs unbroken over every join and across the road's near end, and the posts that hold the road above the water.
/// Where a piece meets a wider one, the narrower piece flares out to the wider width over a few
/// units (the rail runs on the slant, a wedge of deck fills under it), so no end face of the
/// wider slab shows and the rail has no step. The flare is looks only: colliders stay as the
/// file gives them, and since it widens the narrow piece, the road seen is never narrower
/// than the road walked on.
/// </summary>
public static class RoadBuilder
{
    /// <summary>Thickness of a road piece.</summary>
    public const float RoadThickness = 0.6f;

    /// <summary>Width of the rail, from the road's outer edge inwards.</summary>
    public const float RailWidth = 0.3f;

    /// <summary>Height of the rail and how far its middle sits above the road surface.</summary>
    public const float RailHeight = RoadThickness + 0.1f;

    public const float RailRise = 0.02f;

    /// <summary>Length of a flare per unit of width it makes up, its shortest length, and the most of a piece's length it may take.</summary>
    public const float FlarePerUnit = 4f;

    public const float FlareMin = 2f;

    public const float FlareMaxShare = 0.3f;

    /// <summary>How far the wedge under a flare sits below the deck, so the slabs' own tops win wherever they overlap it.</summary>
    public const float FillDrop = 0.01f;

    /// <summary>Where the first post under a road piece stands, from the piece's start, and how far apart the posts are.</summary>
    public const float PostFirst = 5f;

    public const float PostSpacing = 20f;

    /// <summary>The posts' radius: the sea draws its foam rings round them.</summary>
    public const float PostRadius = 0.4f;

    /// <summary>Joins closer than this in height and place count as the same level of road.</summary>
    private const float JoinTolerance = 0.001f;

    /// <summary>Builds the pieces, rails and posts of <paramref name="layout"/>'s road under <paramref name="parent"/>.</summary>
    public static void Build(Scene scene, Transform parent, LevelLayout layout)
    {
        var road = layout.Road;
        for (int i = 0; i < road.Count; i++)
        {
            BuildSlab(scene, parent, road[i], i, SurfaceColor(layout, i));
            BuildPosts(scene, parent, road[i]);
        }

        var line = new List<Vector3>();
        for (int side = -1; side <= 1; side += 2)
        {
            int first = 0;
            for (int i = 1; i <= road.Count; i++)
            {
                // A rail runs over every join at one height; a step in the road height ends it.
                if (i < road.Count && MathF.Abs(road[i].Y - road[i - 1].Y) <= JoinTolerance)
                {
                    continue;
                }

                RailLine(layout, first, i - 1, side, line);
                BuildRail(scene, parent, line, side, road[first].Y);
                BuildFlares(scene, parent, layout, first, i - 1, side);
                first = i;
            }
        }

        // The road's near end gets a rail across it, so the start shows a finished edge rather than the slab's face.
        var start = road[0];
        MeshParts.Add(scene, parent, "RailStart", PrimitiveMesh.Cube, new Vector3(start.X, start.Y + RailRise, start.Z + (RailWidth * 0.5f)), new Vector3(start.Width, RailHeight, RailWidth), LevelPalette.RoadEdge);
    }

    /// <summary>
    /// The line the middle of one side's rail follows over pieces <paramref name="first"/> to
    /// <paramref name="last"/> (x, y = 0, z): straight along each piece, slanting over the flare
    /// wherever the edge moves out or in at a join.
    /// </summary>
    public static void RailLine(LevelLayout layout, int first, int last, int side, List<Vector3> line)
    {
        line.Clear();
        var road = layout.Road;
        line.Add(new Vector3(RailMiddle(road[first], side), 0f, road[first].Z));
        for (int i = first; i < last; i++)
        {
            var here = road[i];
            var next = road[i + 1];
            float from = RailMiddle(here, side);
            float to = RailMiddle(next, side);
            if (MathF.Abs(to - from) <= JoinTolerance)
            {
                continue;
            }

            // The flare belongs to whichever piece's edge lies further in.
            bool hereInside = side * from < side * to;
            float length = FlareLength(hereInside ? here : next, MathF.Abs(to - from));
            float join = here.EndZ;
            if (hereInside)
            {
                line.Add(new Vector3(from, 0f, join - length));
                line.Add(new Vector3(to, 0f, join));
            }
            else
            {
                line.Add(new Vector3(from, 0f, join));
                line.Add(new Vector3(to, 0f, join + length));
            }
        }

        line.Add(new Vector3(RailMiddle(road[last], side), 0f, road[last].EndZ));
    }

    /// <summary>How long the flare that makes up <paramref name="step"/> units of width is, on <paramref name="piece"/>.</summary>
    public static float FlareLength(RoadPiece piece, float step) =>
        MathF.Min(MathF.Max(step * FlarePerUnit, FlareMin), piece.Length * FlareMaxShare);

    /// <summary>The deck colour of piece <paramref name="index"/>: the runway past the ladder's start is darker.</summary>
    public static Color SurfaceColor(LevelLayout layout, int index) =>
        layout.Road[index].Z >= layout.Triggers.StartEOL1 - 0.01f ? LevelPalette.Runway : LevelPalette.Road;

    private static float RailMiddle(RoadPiece piece, int side) => piece.X + (side * ((piece.Width * 0.5f) - (RailWidth * 0.5f)));

    private static float Edge(RoadPiece piece, int side) => piece.X + (side * piece.Width * 0.5f);

    private static void BuildSlab(Scene scene, Transform parent, RoadPiece piece, int index, Color color)
    {
        var slab = scene.CreateObject("RoadPiece" + index, parent);
        slab.Layer = GameLayers.Road;
        slab.Transform.LocalPosition = new Vector3(piece.X, piece.Y - (RoadThickness * 0.5f), piece.Z + (piece.Length * 0.5f));
        slab.Transform.LocalScale = new Vector3(piece.Width, RoadThickness, piece.Length);
        var surface = slab.AddComponent<MeshRenderer>();
        surface.Mesh = PrimitiveMesh.Cube;
        surface.Material.Color = color;
        slab.AddComponent<BoxCollider>();
    }

    /// <summary>One straight bar per stretch of the line, and a round joint wherever the line bends, so the bars' corners close.</summary>
    private static void BuildRail(Scene scene, Transform parent, List<Vector3> line, int side, float y)
    {
        string name = side < 0 ? "RailLeft" : "RailRight";
        float middle = y + RailRise;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector3 a = line[i];
            Vector3 b = line[i + 1];
            float dx = b.X - a.X;
            float dz = b.Z - a.Z;
            float length = MathF.Sqrt((dx * dx) + (dz * dz));
            if (length <= JoinTolerance)
            {
                continue;
            }

            var bar = MeshParts.Add(scene, parent, name, PrimitiveMesh.Cube, new Vector3((a.X + b.X) * 0.5f, middle, (a.Z + b.Z) * 0.5f), new Vector3(RailWidth, RailHeight, length), LevelPalette.RoadEdge);
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dx, dz));
        }

        for (int i = 1; i + 1 < line.Count; i++)
        {
            MeshParts.Add(scene, parent, name + "Joint", PrimitiveMesh.Cylinder, new Vector3(line[i].X, middle, line[i].Z), new Vector3(RailWidth, RailHeight, RailWidth), LevelPalette.RoadEdge);
        }
    }

    /// <summary>
    /// The wedge of deck under each flare of one side: a box laid along the slant with its outer
    /// face on the road's new edge, reaching in under the narrower slab. Where its end reaches
    /// into the wider slab it stays under that slab's top.
    /// </summary>
    private static void BuildFlares(Scene scene, Transform parent, LevelLayout layout, int first, int last, int side)
    {
        var road = layout.Road;
        for (int i = first; i < last; i++)
        {
            var here = road[i];
            var next = road[i + 1];
            float from = Edge(here, side);
            float to = Edge(next, side);
            float step = MathF.Abs(to - from);
            if (step <= JoinTolerance)
            {
                continue;
            }

            bool hereInside = side * from < side * to;
            int inside = hereInside ? i : i + 1;
            float length = FlareLength(road[inside], step);
            float join = here.EndZ;
            Vector2 a = hereInside ? new Vector2(from, join - length) : new Vector2(from, join);
            Vector2 b = hereInside ? new Vector2(to, join) : new Vector2(to, join + length);
            Vector2 along = Vector2.Normalize(b - a);

            // In from the slanted edge by half the wedge's width; wide enough to reach under the
            // narrower slab all the way along.
            float width = step + RailWidth;
            var inward = new Vector2(-side * along.Y, side * along.X);
            Vector2 middle = ((a + b) * 0.5f) + (inward * (width * 0.5f));
            float height = RoadThickness - FillDrop;
            var fill = MeshParts.Add(scene, parent, "RoadFlare", PrimitiveMesh.Cube, new Vector3(middle.X, here.Y - FillDrop - (height * 0.5f), middle.Y), new Vector3(width, height, Vector2.Distance(a, b)), SurfaceColor(layout, inside));
            fill.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(b.X - a.X, b.Y - a.Y));
        }
    }

    /// <summary>
    /// Posts every 20 units hold the road above the water. Counted rather than stepped along the
    /// piece, so the count follows from the length alone: a step too small for a far-off float
    /// can never keep the loop going.
    /// </summary>
    private static void BuildPosts(Scene scene, Transform parent, RoadPiece piece)
    {
        int posts = PostCount(piece);
        for (int i = 0; i < posts; i++)
        {
            MeshParts.Add(scene, parent, "Post", PrimitiveMesh.Cylinder, new Vector3(piece.X, piece.Y - 1.6f, PostZ(piece, i)), new Vector3(PostRadius * 2f, 2.2f, PostRadius * 2f), LevelPalette.Post);
        }
    }

    /// <summary>How many posts stand under <paramref name="piece"/>.</summary>
    public static int PostCount(RoadPiece piece) => (int)MathF.Ceiling((piece.Length - PostFirst) / PostSpacing);

    /// <summary>Where post <paramref name="index"/> of <paramref name="piece"/> stands along the road.</summary>
    public static float PostZ(RoadPiece piece, int index) => piece.Z + PostFirst + (index * PostSpacing);
}
