/*
 * Probes the built road meshes for gaps and steps where pieces of different width, centre or
 * length meet. Build makes the scene and hands back its Road object, and AssertJoined then walks
 * along it in small z steps, testing points against the rail and deck shapes. OuterRail finds the
 * rail's edge at each step by scanning inwards. The shipped levels and one deliberately awkward
 * road go through the same checks, while a separate test compares the colliders with the layout,
 * as the visible flares must not change them.
 */
using System.Numerics;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Content.Levels;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Content;

public sealed class RoadJoinTests
{
    private const float StepZ = 0.25f;

    /// <summary>The most the rail's outer edge may move sideways between two samples: a flare's slope, never a step.</summary>
    private const float MaxSideways = 0.1f;

    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_road_has_unbroken_rails_of_one_height_and_a_deck_from_rail_to_rail(int level)
    {
        var layout = LevelFileLoader.LoadFile(ContentPaths.LevelFile(level)).Layout!;
        using var game = Build(layout, out var road);
        AssertJoined(layout.Road, road);
    }

    [Fact]
    public void A_road_that_narrows_widens_and_shifts_sideways_over_short_pieces_stays_joined()
    {
        // The joins cover the hard cases. At z = 90 the right edge jumps from 4.5 to 2.5 while the
        // left stays at -2.5, and at z = 95 both edges move outwards right after a piece only 5
        // long.
        var pieces = new List<RoadPiece>
        {
            new() { X = 0f, Z = 0f, Length = 40f, Width = 9f },
            new() { X = 0f, Z = 40f, Length = 30f, Width = 7f },
            new() { X = 1f, Z = 70f, Length = 20f, Width = 7f },
            new() { X = 0f, Z = 90f, Length = 5f, Width = 5f },
            new() { X = -0.5f, Z = 95f, Length = 40f, Width = 9f },
        };
        var layout = Layout(pieces);
        using var game = Build(layout, out var road);
        AssertJoined(pieces, road);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_road_colliders_are_exactly_the_pieces_of_the_file(int level)
    {
        var layout = LevelFileLoader.LoadFile(ContentPaths.LevelFile(level)).Layout!;
        using var game = Build(layout, out var road);

        var colliders = road.GameObject.GetComponentsInChildren<Collider>();
        // Equal counts mean that the rails, posts and flares under Road bring no colliders of
        // their own, so the steering probe meets only the pieces.
        Assert.Equal(layout.Road.Count, colliders.Length);
        for (int i = 0; i < layout.Road.Count; i++)
        {
            var piece = layout.Road[i];
            var box = road.Find("RoadPiece" + i)!.GameObject.GetComponent<BoxCollider>()!;
            Assert.Equal(GameLayers.Road, box.GameObject.Layer);
            AssertNear(new Vector3(piece.Width, RoadBuilder.RoadThickness, piece.Length), box.Bounds.Size);
            // A piece's Z is its near end and its Y is the road surface, while a box is placed by
            // its centre: hence half the length forward and half the thickness down. A piece at z
            // = 40 with length 30 has its centre at z = 55.
            AssertNear(new Vector3(piece.X, piece.Y - (RoadBuilder.RoadThickness * 0.5f), piece.Z + (piece.Length * 0.5f)), box.Bounds.Center);
        }
    }

    private static void AssertJoined(List<RoadPiece> pieces, Transform road)
    {
        var renderers = road.GameObject.GetComponentsInChildren<MeshRenderer>();
        var rails = renderers.Where(r => r.GameObject.Name.StartsWith("Rail", StringComparison.Ordinal)).ToArray();
        // The rails count as deck too, because the ground right at the edge may be covered by the
        // rail and not by the slab.
        var deck = renderers.Where(r => r.GameObject.Name.StartsWith("Road", StringComparison.Ordinal)).Concat(rails).ToArray();
        Assert.NotEmpty(rails);
        float start = pieces[0].Z;
        float end = pieces[^1].EndZ;
        // One unit beyond the widest edge, so that every scan starts outside the rail. The awkward
        // road reaches 0.5 + 4.5 = 5 at its last piece, which gives 6.
        float reach = pieces.Max(p => MathF.Abs(p.X) + (p.Width * 0.5f)) + 1f;

        for (int side = -1; side <= 1; side += 2)
        {
            float? last = null;
            // Keeps 0.05 away from both ends of the road, where a sample on the end face could
            // fall either way.
            for (float z = start + 0.05f; z < end - 0.05f; z += StepZ)
            {
                // At a join two pieces contain z and the earlier one supplies the height.
                float y = pieces.First(p => z >= p.Z && z <= p.EndZ).Y;
                float outer = OuterRail(rails, side, reach, y, z);
                Assert.False(float.IsNaN(outer), $"no rail on side {side} at z={z}");
                if (last != null && MathF.Abs(outer - last.Value) > MaxSideways)
                {
                    // A steep flare on a short piece: closer samples must still find no step.
                    float before = last.Value;
                    // Repeats the last interval in steps of 0.01 with a limit of 0.05 each. A
                    // slope of 1 moves about 0.01 per step and passes, whereas a real break shows
                    // its whole width in one step and fails.
                    for (float fine = z - StepZ + 0.01f; fine <= z; fine += 0.01f)
                    {
                        float here = OuterRail(rails, side, reach, y, fine);
                        Assert.True(MathF.Abs(here - before) <= 0.05f, $"the rail on side {side} steps from {before} to {here} at z={fine}");
                        before = here;
                    }
                }

                // One height all along: the top of the rail is where it was at the start.
                float inRail = outer - (side * 0.1f);
                // Probes 0.1 inside the outer edge, at two heights that enclose the top: the rail
                // must still be there at 0.36 above the road and be gone at 0.39.
                Assert.True(rails.Any(r => ShapeProbe.Contains(r, new Vector3(inRail, y + 0.36f, z))), $"the rail on side {side} is low at z={z}");
                Assert.False(rails.Any(r => ShapeProbe.Contains(r, new Vector3(inRail, y + 0.39f, z))), $"the rail on side {side} is high at z={z}");
                last = outer;
            }
        }

        // From rail to rail the deck is there: no bare slab end, no gap under a slanted rail.
        for (float z = start + 0.05f; z < end - 0.05f; z += StepZ)
        {
            float y = pieces.First(p => z >= p.Z && z <= p.EndZ).Y;
            float left = OuterRail(rails, -1, reach, y, z);
            float right = OuterRail(rails, 1, reach, y, z);
            // Starts and stops 0.02 inside the outer rail edges and looks 0.03 below the surface,
            // so that the points lie within the shapes and not on their faces.
            for (float x = left + 0.02f; x < right - 0.02f; x += 0.1f)
            {
                var point = new Vector3(x, y - 0.03f, z);
                Assert.True(deck.Any(r => ShapeProbe.Contains(r, point)), $"no deck at x={x}, z={z}");
            }
        }
    }

    /// <summary>The rail's outermost x on one side at (<paramref name="y"/>, <paramref name="z"/>), or NaN when there is none.</summary>
    private static float OuterRail(MeshRenderer[] rails, int side, float reach, float y, float z)
    {
        // Only rails whose bounds reach this z can contain the point, which spares the scan below
        // the shape test for all the others.
        var near = rails.Where(r => r.Bounds.Min.Z <= z && r.Bounds.Max.Z >= z).ToArray();
        // Moves from the outside towards x = 0 in steps of 0.01, so the first hit is the outer
        // edge to within that step. Multiplying by side lets one loop serve both: side -1 runs
        // from -reach upwards. It stops at the centre so as not to find the opposite rail.
        for (float x = side * reach; side * x > 0f; x -= side * 0.01f)
        {
            var point = new Vector3(x, y + 0.2f, z);
            if (near.Any(r => ShapeProbe.Contains(r, point)))
            {
                return x;
            }
        }

        return float.NaN;
    }

    /// <summary>
    /// Returns a host that has already run one frame, with the Road object that sits beside the
    /// StartEOL1 trigger. The caller must dispose the host, and road is usable only until then.
    /// </summary>
    private static GameTestHost Build(LevelLayout layout, out Transform road)
    {
        var scenes = new SceneBuildList(new SceneDefinition("MapLevel_1", s => LevelSceneBuilder.BuildEnvironment(s, layout)));
        var game = new GameTestHost(scenes);
        game.Step();
        road = game.Host.FindWithTag("StartEOL1")!.Transform.Parent!.Find("Road")!;
        return game;
    }

    /// <summary>
    /// Makes a layout directly from pieces, without the loader and its checks, so it can leave the
    /// ladders empty. The triggers all go on the last piece: for the awkward road at 95, 115 and
    /// 130, which needs that piece to be longer than 25 to keep them in order.
    /// </summary>
    private static LevelLayout Layout(List<RoadPiece> pieces) => new()
    {
        Name = "MapLevel_1",
        Start = new TrackPlace { Z = 1f },
        Road = pieces,
        Triggers = new LevelTriggers { StartEOL1 = pieces[^1].Z, AddTubesEOL1 = pieces[^1].Z + 20f, EndEOL1 = pieces[^1].EndZ - 5f },
        Ladders = new List<LadderStepPlace>(),
    };

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares by distance, so the rounding errors of all three axes together must stay under
        // a thousandth of a unit.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
