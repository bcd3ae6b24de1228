using System.Numerics;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Indexed triangle geometry on the CPU, in the window's coordinate space (right-handed,
/// +z towards the viewer): positions, unit normals, texture coordinates with t = 0 at the
/// top of the picture, optional vertex colours, and triangles wound counter-clockwise seen
/// from the side their normals face.
/// </summary>
internal sealed class MeshData
{
    /// <summary>The most vertices one mesh may have: indices are 16-bit.</summary>
    public const int MaxVertices = ushort.MaxValue;

    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] texCoords, ushort[] indices, Color32[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(texCoords);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices, not {positions.Length}.", nameof(positions));
        }

        if (normals.Length != positions.Length || texCoords.Length != positions.Length || (colors != null && colors.Length != positions.Length))
        {
            throw new ArgumentException("Every vertex needs a position, a normal, texture coordinates (and a colour if any has one).");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"{indices.Length} indices do not make whole triangles.", nameof(indices));
        }

        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] >= positions.Length)
            {
                throw new ArgumentException($"Index {indices[i]} at {i} is past the {positions.Length} vertices.", nameof(indices));
            }
        }

        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
        Colors = colors;
        Bounds = BoxOf(positions);
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] TexCoords { get; }

    public ushort[] Indices { get; }

    public Color32[]? Colors { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around every vertex: (min, max).</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; }

    private static (Vector3 Min, Vector3 Max) BoxOf(Vector3[] positions)
    {
        if (positions.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        Vector3 min = positions[0];
        Vector3 max = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }

        return (min, max);
    }
}
