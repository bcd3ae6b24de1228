/*
 * Checks the built-in primitive meshes as plain data, with no window. The theories build each
 * shape and test its cost, size, normals and winding; the hole test pairs up directed edges, and
 * the last test ties the quad's texture coordinates to its corners. Corners turns a triangle
 * number into three positions through the index list, and Key and Count let the hole test match
 * edges by position.
 */
using System.Numerics;
using TubeDive.Engine.Desktop.Rendering;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Rendering;

namespace TubeDive.Desktop.Tests.Rendering;

public sealed class PrimitiveGeometryTests
{
    /// <summary>Every shape, whether it is a closed solid, and the most triangles it may cost.</summary>
    public static TheoryData<PrimitiveMesh, bool, int> Shapes => new()
    {
        { PrimitiveMesh.Cube, true, 12 },
        { PrimitiveMesh.Sphere, true, 256 },
        { PrimitiveMesh.Cylinder, true, 64 },
        { PrimitiveMesh.Capsule, true, 320 },
        { PrimitiveMesh.Plane, false, 2 },
        { PrimitiveMesh.Cone, true, 48 },
        { PrimitiveMesh.Quad, false, 2 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_is_low_poly_indexed_geometry_of_the_engines_size(PrimitiveMesh shape, bool closed, int maxTriangles)
    {
        MeshData mesh = PrimitiveGeometry.Build(shape);

        Assert.InRange(mesh.TriangleCount, 1, maxTriangles);
        // Without sharing, a mesh has one vertex per index; a cube with 24 vertices for 36 indices
        // passes. Open shapes skip this check.
        Assert.True(mesh.VertexCount < mesh.Indices.Length || !closed, $"{shape} shares no vertices between its triangles");
        // The engine's box is compared with the mesh's without mirroring z, which works only while
        // the box is symmetric about z = 0.
        Bounds expected = MeshRenderer.LocalBoundsOf(shape);
        var (min, max) = mesh.Bounds;
        AssertClose(expected.Min, min, $"{shape} min");
        AssertClose(expected.Max, max, $"{shape} max");
        foreach (Vector3 n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_wound_counter_clockwise_seen_from_the_side_it_faces(PrimitiveMesh shape, bool closed, int maxTriangles)
    {
        // The shared rows carry three values, so the parameter has to exist even though this test
        // has no use for it.
        _ = maxTriangles;
        MeshData mesh = PrimitiveGeometry.Build(shape);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // Corners (0,0,0), (1,0,0), (0,1,0) give (0,0,1), towards a viewer who sees them run
            // counter-clockwise. A triangle without area gives zero and fails the strict
            // comparison below.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 normals = mesh.Normals[mesh.Indices[3 * t]] + mesh.Normals[mesh.Indices[(3 * t) + 1]] + mesh.Normals[mesh.Indices[(3 * t) + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{shape} triangle {t} faces against its normals");
            if (closed)
            {
                // Convex solids round the origin: every face looks away from the middle.
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{shape} triangle {t} faces inwards");
            }
        }
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cone)]
    public void Closed_shapes_have_no_holes(PrimitiveMesh shape)
    {
        // Each edge, walked one way by a triangle, is walked the other way by its neighbour.
        MeshData mesh = PrimitiveGeometry.Build(shape);
        // Keyed by position, not index: vertices that share a place but differ in normal or
        // texture coordinate must still count as one corner.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            Count(edges, Key(a), Key(b));
            Count(edges, Key(b), Key(c));
            Count(edges, Key(c), Key(a));
        }

        foreach (var ((from, to), count) in edges)
        {
            // An edge with no neighbour leaves back at 0, so a hole shows up as 1 against 0.
            edges.TryGetValue((to, from), out int back);
            Assert.True(count == back, $"{shape}: edge {from}→{to} is walked {count} times, back {back} times");
        }
    }

    [Fact]
    public void The_quad_faces_the_engines_minus_z_with_the_picture_upright()
    {
        MeshData quad = PrimitiveGeometry.Quad();
        Vector3 engineNormal = SpaceConversion.ToWindow(quad.Normals[0]);
        Assert.Equal(-Vector3.UnitZ, engineNormal);
        for (int i = 0; i < quad.VertexCount; i++)
        {
            // u grows to the right (+x); t = 0 is the picture's top (+y).
            Assert.Equal(quad.Positions[i].X + 0.5f, quad.TexCoords[i].X, 5);
            Assert.Equal(0.5f - quad.Positions[i].Y, quad.TexCoords[i].Y, 5);
        }
    }

    private static (Vector3 A, Vector3 B, Vector3 C) Corners(MeshData mesh, int t) =>
        (mesh.Positions[mesh.Indices[3 * t]], mesh.Positions[mesh.Indices[(3 * t) + 1]], mesh.Positions[mesh.Indices[(3 * t) + 2]]);

    /// <summary>
    /// Rounding to four decimals joins corners that differ only by float error. Adding 0f turns −0
    /// into +0, so −0.00001 and 0.00001 end as the same value.
    /// </summary>
    private static Vector3 Key(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);

    private static void Count(Dictionary<(Vector3, Vector3), int> edges, Vector3 from, Vector3 to)
    {
        // A new edge leaves n at 0, so its first walk is stored as 1.
        edges.TryGetValue((from, to), out int n);
        edges[(from, to)] = n + 1;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
}
