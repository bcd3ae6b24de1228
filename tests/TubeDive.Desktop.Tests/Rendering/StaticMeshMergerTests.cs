/*
 * Checks how StaticMeshMerger bakes placed, coloured parts into fewer meshes. Merge takes
 * engine-space model matrices and returns chunks whose vertices are in window space but whose
 * EngineBounds stay in engine space, so the tests convert with SpaceConversion before comparing
 * points. They cover placement and colour, normals under uneven scale, splitting by cell and
 * vertex limit, and the refusal of an oversized part.
 */
using System.Numerics;
using TubeDive.Engine.Desktop.Rendering;
using TubeDive.Engine.Rendering;

namespace TubeDive.Desktop.Tests.Rendering;

public sealed class StaticMeshMergerTests
{
    private static readonly MeshData Cube = PrimitiveGeometry.Cube();

    [Fact]
    public void Parts_are_merged_in_place_with_their_colours_and_engine_space_bounds()
    {
        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        var parts = new[]
        {
            new StaticPart(Cube, Matrix4x4.CreateTranslation(1f, 0f, 5f), red),
            new StaticPart(Cube, Matrix4x4.CreateScale(2f, 1f, 4f) * Matrix4x4.CreateTranslation(3f, 0f, 8f), blue),
        };

        MergedChunk chunk = Assert.Single(StaticMeshMerger.Merge(parts));

        Assert.Equal(2, chunk.PartCount);
        Assert.Equal(2 * Cube.VertexCount, chunk.Mesh.VertexCount);
        Assert.Equal(2 * Cube.TriangleCount, chunk.Mesh.TriangleCount);
        // Vertices follow the order of the parts, so the second cube's begin right after the first
        // cube's.
        Assert.Equal(red, chunk.Mesh.Colors![0]);
        Assert.Equal(blue, chunk.Mesh.Colors![Cube.VertexCount]);

        // Engine z 4.5…10 (the second cube is 4 deep round z = 8), x 0.5…4.
        Assert.Equal(new Vector3(0.5f, -0.5f, 4.5f), chunk.EngineBounds.Min);
        Assert.Equal(new Vector3(4f, 0.5f, 10f), chunk.EngineBounds.Max);
    }

    [Fact]
    public void Normals_stay_square_to_the_surface_under_uneven_scale()
    {
        // A sphere squashed into an ellipsoid and turned. Its true normal at a point q (before
        // the turn) is q / scale², turned; lighting needs that, not the matrix applied to the
        // sphere's normal.
        var scale = new Vector3(4f, 0.5f, 1f);
        var turn = Matrix4x4.CreateRotationY(0.6f);
        Matrix4x4 model = Matrix4x4.CreateScale(scale) * turn;
        MeshData merged = Assert.Single(StaticMeshMerger.Merge(new[] { new StaticPart(PrimitiveGeometry.Sphere(16, 8), model, Color32.White) })).Mesh;

        // The model scales first and turns second, so undoing the turn alone brings a point back
        // to the axes of the scale.
        Matrix4x4.Invert(turn, out Matrix4x4 unturn);
        for (int i = 0; i < merged.VertexCount; i++)
        {
            Vector3 enginePoint = SpaceConversion.ToWindow(merged.Positions[i]);
            Vector3 q = Vector3.Transform(enginePoint, unturn);
            // The sphere point (0.707, 0.707, 0) scales to q = (2.83, 0.354, 0); dividing by
            // scale² gives (0.177, 1.414, 0), or (0.12, 0.99, 0) normalised: almost straight up,
            // as on a flattened top.
            Vector3 expected = SpaceConversion.ToWindow(Vector3.Normalize(Vector3.TransformNormal(q / (scale * scale), turn)));
            Assert.True(Vector3.Dot(expected, merged.Normals[i]) > 0.9999f, $"vertex {i}: expected {expected}, got {merged.Normals[i]}");
        }
    }

    [Fact]
    public void A_long_road_is_cut_into_cells_and_no_mesh_passes_the_vertex_limit()
    {
        var parts = new List<StaticPart>();
        for (int i = 0; i < 400; i++)
        {
            parts.Add(new StaticPart(Cube, Matrix4x4.CreateTranslation(0f, 0f, i * 0.5f), Color32.White));
        }

        // 200 units of road in cells of 50: four patches; each holds 100 cubes of 24 vertices,
        // so a limit of 1,000 vertices splits each into three meshes.
        List<MergedChunk> chunks = StaticMeshMerger.Merge(parts, cellSize: 50f, maxVertices: 1000);

        Assert.Equal(12, chunks.Count);
        // The part counts add up to the input, so splitting neither drops nor repeats a cube.
        Assert.Equal(400, chunks.Sum(c => c.PartCount));
        foreach (MergedChunk chunk in chunks)
        {
            Assert.InRange(chunk.Mesh.VertexCount, 1, 1000);
            // Indices must count from each mesh's own first vertex, not from the start of the
            // whole road.
            Assert.All(chunk.Mesh.Indices, i => Assert.True(i < chunk.Mesh.VertexCount));
            // Centres in a cell span up to 49.5, and half a cube at each end makes 50.5.
            Assert.InRange(chunk.EngineBounds.Size.Z, 0f, 51f);
        }
    }

    [Fact]
    public void A_part_larger_than_one_mesh_is_refused()
    {
        var big = new StaticPart(PrimitiveGeometry.Build(PrimitiveMesh.Sphere), Matrix4x4.Identity, Color32.White);
        // A single part is not split across meshes, so one with more vertices than the limit has
        // to be rejected.
        Assert.Throws<ArgumentException>(() => StaticMeshMerger.Merge(new[] { big }, maxVertices: 100));
    }
}
