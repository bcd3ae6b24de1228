/*
 * Walks the parsed JSON from the root down, opening each object with the full set of names it may
 * hold and then reading them one at a time. List entries go through LevelFieldReader.Items, which
 * calls the matching Read method here with a path such as "road[2]" for its messages. The first
 * bad field throws LevelFileProblem, which LevelFileLoader.Parse turns into a failed result, so no
 * partly filled layout gets out.
 */
using System.Text.Json;
using TubeDive.Game.Stack;
using L = TubeDive.Game.Content.Levels.LevelLimits;

namespace TubeDive.Game.Content.Levels;

/// <summary>
/// Turns a parsed level file into a <see cref="LevelLayout"/>, checking each field on its own:
/// present (or defaulted), of the right kind, finite and within <see cref="LevelLimits"/>. How
/// the fields fit together (the road joins up, objects stand on it) is checked afterwards.
/// </summary>
internal static class LevelLayoutReader
{
    private const float World = L.WorldExtent;

    /// <summary>
    /// Kind compares the file's text with these enum member names in any letter case, so renaming a
    /// member changes which files load. Single pickups and rows share this list, and None is
    /// refused for both.
    /// </summary>
    private static readonly TubeType[] PickupKinds = { TubeType.BambooPipe, TubeType.PlasticMask };

    private static readonly TubeType[] PadKinds = { TubeType.BambooPipe, TubeType.PlasticMask, TubeType.None };

    private static readonly ObstacleKind[] ObstacleKinds = { ObstacleKind.RoadBlock, ObstacleKind.SpinningPillar, ObstacleKind.FloatingObstacle };

    public static LevelLayout Read(JsonElement root)
    {
        // A field has to be named here as well as read below, or Open refuses it as unknown. The
        // empty path keeps a leading dot out of messages: "start.z", not ".start.z".
        var level = LevelFieldReader.Open(root, "", "name", "start", "road", "triggers", "ladders", "pickups", "pickupRows", "pads", "obstacles");
        string name = level.Text("name");

        var start = level.Object("start", "x", "y", "z");
        // Only z lacks a fallback: leaving it out gives "start.z: is missing", while an absent x
        // or y becomes 0.
        var place = new TrackPlace
        {
            X = start.Number("x", -World, World, 0f),
            Y = start.Number("y", -World, World, 0f),
            Z = start.Number("z", -World, World),
        };

        // Required only means the list is present; an empty one passes here and is turned down by
        // LevelLayoutValidator.
        var road = level.Items("road", L.MaxRoadPieces, "pieces", ReadPiece, required: true);

        var t = level.Object("triggers", "StartEOL1", "AddTubesEOL1", "EndEOL1");
        var triggers = new LevelTriggers
        {
            StartEOL1 = t.Number("StartEOL1", -World, World),
            AddTubesEOL1 = t.Number("AddTubesEOL1", -World, World),
            EndEOL1 = t.Number("EndEOL1", -World, World),
        };

        // With exact, LadderSteps is the lower bound as well as the upper one.
        var ladders = level.Items("ladders", L.LadderSteps, "steps", ReadStep, required: true, exact: true);

        // The last four lists may be left out and then come back empty. MaxPickups caps the single
        // pickups here; the validator adds the rows to that total.
        return new LevelLayout
        {
            Name = name,
            Start = place,
            Road = road,
            Triggers = triggers,
            Ladders = ladders,
            Pickups = level.Items("pickups", L.MaxPickups, "pickups", ReadPickup),
            PickupRows = level.Items("pickupRows", L.MaxPickupRows, "rows", ReadRow),
            Pads = level.Items("pads", L.MaxPads, "pads", ReadPad),
            Obstacles = level.Items("obstacles", L.MaxObstacles, "obstacles", ReadObstacle),
        };
    }

    private static RoadPiece ReadPiece(JsonElement element, string path)
    {
        var piece = LevelFieldReader.Open(element, path, "x", "y", "z", "length", "width");
        // With positive set, the 0 passed as the minimum length is ignored and a length of exactly
        // 0 is refused; width accepts both of its limits.
        return new RoadPiece
        {
            X = piece.Number("x", -World, World, 0f),
            Y = piece.Number("y", -World, World, 0f),
            Z = piece.Number("z", -World, World),
            Length = piece.Number("length", 0f, L.MaxRoadLength, positive: true),
            Width = piece.Number("width", L.MinRoadWidth, L.MaxRoadWidth),
        };
    }

    private static LadderStepPlace ReadStep(JsonElement element, string path)
    {
        var step = LevelFieldReader.Open(element, path, "z", "height");
        return new LadderStepPlace
        {
            Z = step.Number("z", -World, World),
            Height = step.Number("height", 0f, L.MaxHeight, positive: true),
        };
    }

    private static PickupPlace ReadPickup(JsonElement element, string path)
    {
        var pickup = LevelFieldReader.Open(element, path, "type", "x", "y", "z");
        return new PickupPlace
        {
            Type = pickup.Kind("type", PickupKinds),
            X = pickup.Number("x", -World, World, 0f),
            Y = pickup.Number("y", 0f, L.MaxHeight, PickupPlace.DefaultY),
            Z = pickup.Number("z", -World, World),
        };
    }

    private static PickupRow ReadRow(JsonElement element, string path)
    {
        var row = LevelFieldReader.Open(element, path, "type", "x", "y", "z", "count", "spacing", "drift");
        // A count of 3.0 is accepted and 2.5 refused, since WholeNumber tests the value, not how
        // it is written. Spacing may be 0 here because a row of one pickup has no use for it; the
        // validator refuses 0 for longer rows. Drift may be negative: from x 0 with drift -0.5,
        // the third pickup lands at x -1.
        return new PickupRow
        {
            Type = row.Kind("type", PickupKinds),
            X = row.Number("x", -World, World, 0f),
            Y = row.Number("y", 0f, L.MaxHeight, PickupPlace.DefaultY),
            Z = row.Number("z", -World, World),
            Count = row.WholeNumber("count", 1, L.MaxPickups),
            Spacing = row.Number("spacing", 0f, L.MaxRoadLength, PickupRow.DefaultSpacing),
            Drift = row.Number("drift", -L.MaxRoadWidth, L.MaxRoadWidth, 0f),
        };
    }

    private static PadPlace ReadPad(JsonElement element, string path)
    {
        var pad = LevelFieldReader.Open(element, path, "type", "x", "z", "width", "depth");
        return new PadPlace
        {
            Type = pad.Kind("type", PadKinds),
            X = pad.Number("x", -World, World, 0f),
            Z = pad.Number("z", -World, World),
            Width = pad.Number("width", 0f, L.MaxObjectSize, PadPlace.DefaultWidth, positive: true),
            Depth = pad.Number("depth", 0f, L.MaxObjectSize, PadPlace.DefaultDepth, positive: true),
        };
    }

    private static ObstaclePlace ReadObstacle(JsonElement element, string path)
    {
        var o = LevelFieldReader.Open(element, path, "type", "x", "y", "z", "width", "height", "depth", "maxRemove", "spinSpeed", "randomVariant");
        // No field depends on type here: a spinSpeed is accepted and range-checked for any kind of
        // obstacle.
        return new ObstaclePlace
        {
            Type = o.Kind("type", ObstacleKinds),
            X = o.Number("x", -World, World, 0f),
            Y = o.Number("y", 0f, L.MaxHeight, 0f),
            Z = o.Number("z", -World, World),
            Width = o.Number("width", 0f, L.MaxObjectSize, ObstaclePlace.DefaultWidth, positive: true),
            Height = o.Number("height", 0f, L.MaxObjectSize, ObstaclePlace.DefaultHeight, positive: true),
            Depth = o.Number("depth", 0f, L.MaxObjectSize, ObstaclePlace.DefaultDepth, positive: true),
            MaxRemove = o.WholeNumber("maxRemove", 1, L.MaxRemove, ObstaclePlace.DefaultMaxRemove),
            SpinSpeed = o.Number("spinSpeed", -L.MaxSpinSpeed, L.MaxSpinSpeed, ObstaclePlace.DefaultSpinSpeed),
            RandomVariant = o.Flag("randomVariant", false),
        };
    }
}
