using System.Numerics;
using Raylib_cs;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>A <see cref="MeshData"/> uploaded once to the graphics card. Needs an open window.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private static int _nextId;
    private Mesh _mesh;
    private bool _disposed;

    public GpuMesh(MeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Id = Interlocked.Increment(ref _nextId);
        VertexCount = data.VertexCount;
        TriangleCount = data.TriangleCount;
        WindowBounds = data.Bounds;

        _mesh = new Mesh(data.VertexCount, data.TriangleCount);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocTexCoords();
        _mesh.AllocIndices();
        data.Positions.CopyTo(_mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(_mesh.NormalsAs<Vector3>());
        data.TexCoords.CopyTo(_mesh.TexCoordsAs<Vector2>());
        data.Indices.CopyTo(_mesh.IndicesAs<ushort>());
        if (data.Colors != null)
        {
            _mesh.AllocColors();
            data.Colors.CopyTo(_mesh.ColorsAs<Color32>());
        }

        Raylib.UploadMesh(ref _mesh, false);
    }

    /// <summary>A number unique to this mesh, for grouping draws.</summary>
    public int Id { get; }

    public int VertexCount { get; }

    public int TriangleCount { get; }

    /// <summary>The box round the vertices, in the window's space (min, max).</summary>
    public (Vector3 Min, Vector3 Max) WindowBounds { get; }

    public Mesh Mesh => _mesh;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }
}
