using System.Numerics;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Collects vertices and triangles for a <see cref="MeshData"/>. Every triangle is wound so
/// that it faces the way its vertex normals point: counter-clockwise seen from that side.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _texCoords = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 texCoord)
    {
        if (_positions.Count >= MeshData.MaxVertices)
        {
            throw new InvalidOperationException($"A mesh holds at most {MeshData.MaxVertices} vertices.");
        }

        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _texCoords.Add(texCoord);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned round if needed to face along its vertices' normals. Degenerate ones are dropped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Vector3 pa = _positions[a];
        Vector3 face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (face.LengthSquared() < 1e-12f)
        {
            return;
        }

        Vector3 facing = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, facing) < 0f)
        {
            (b, c) = (c, b);
        }

        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>Two triangles over the corners a, b, c, d taken in order round the quad.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// A surface of revolution round the y axis. <paramref name="profile"/> runs from top to
    /// bottom: each point's radius, height and outward normal in the (radius, y) plane; texture
    /// t goes from 0 at the first point to 1 at the last, u once round.
    /// </summary>
    public void AddLathe(ReadOnlySpan<(float Radius, float Y, Vector2 Normal)> profile, int slices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        int first = VertexCount;
        int columns = slices + 1;
        for (int row = 0; row < profile.Length; row++)
        {
            var (radius, y, normal) = profile[row];
            float t = profile.Length > 1 ? row / (float)(profile.Length - 1) : 0f;
            for (int column = 0; column < columns; column++)
            {
                float angle = MathF.Tau * column / slices;
                float sin = MathF.Sin(angle);
                float cos = MathF.Cos(angle);
                AddVertex(
                    new Vector3(radius * sin, y, radius * cos),
                    new Vector3(normal.X * sin, normal.Y, normal.X * cos),
                    new Vector2(column / (float)slices, t));
            }
        }

        for (int row = 0; row + 1 < profile.Length; row++)
        {
            for (int column = 0; column < slices; column++)
            {
                int upperLeft = first + (row * columns) + column;
                int lowerLeft = upperLeft + columns;
                AddQuad(upperLeft, lowerLeft, lowerLeft + 1, upperLeft + 1);
            }
        }
    }

    /// <summary>A flat disc of <paramref name="radius"/> at height <paramref name="y"/>, facing up or down.</summary>
    public void AddDisc(float radius, float y, bool facingUp, int slices)
    {
        var normal = new Vector3(0f, facingUp ? 1f : -1f, 0f);
        int center = AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int i = 0; i < slices; i++)
        {
            float angle = MathF.Tau * i / slices;
            float sin = MathF.Sin(angle);
            float cos = MathF.Cos(angle);
            AddVertex(new Vector3(radius * sin, y, radius * cos), normal, new Vector2(0.5f + (0.5f * sin), 0.5f - (0.5f * cos)));
        }

        for (int i = 0; i < slices; i++)
        {
            AddTriangle(center, first + i, first + ((i + 1) % slices));
        }
    }

    /// <summary>
    /// A square face of side 1 centred on <paramref name="center"/>, facing <paramref name="normal"/>,
    /// with the picture's right along <paramref name="right"/> and its top along <paramref name="up"/>.
    /// </summary>
    public void AddFace(Vector3 center, Vector3 normal, Vector3 right, Vector3 up)
    {
        Vector3 halfRight = right * 0.5f;
        Vector3 halfUp = up * 0.5f;
        int topLeft = AddVertex(center - halfRight + halfUp, normal, new Vector2(0f, 0f));
        int bottomLeft = AddVertex(center - halfRight - halfUp, normal, new Vector2(0f, 1f));
        int bottomRight = AddVertex(center + halfRight - halfUp, normal, new Vector2(1f, 1f));
        int topRight = AddVertex(center + halfRight + halfUp, normal, new Vector2(1f, 0f));
        AddQuad(topLeft, bottomLeft, bottomRight, topRight);
    }

    public MeshData Build() => new(_positions.ToArray(), _normals.ToArray(), _texCoords.ToArray(), _indices.ToArray());
}
