using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>One uploaded mesh per primitive shape, made the first time it is asked for. Needs an open window.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly GpuMesh?[] _meshes = new GpuMesh?[Enum.GetValues<PrimitiveMesh>().Length];
    private readonly MeshData?[] _data = new MeshData?[Enum.GetValues<PrimitiveMesh>().Length];

    public GpuMesh Get(PrimitiveMesh shape)
    {
        int index = (int)shape;
        if (_meshes[index] is GpuMesh mesh)
        {
            return mesh;
        }

        Uploads++;
        return _meshes[index] = new GpuMesh(GetData(shape));
    }

    /// <summary>Whether the shape is on the graphics card already.</summary>
    public bool IsUploaded(PrimitiveMesh shape) => _meshes[(int)shape] != null;

    /// <summary>Meshes sent to the graphics card so far (a first draw that uploads shows up here).</summary>
    public int Uploads { get; private set; }

    /// <summary>The CPU geometry of a shape (kept for merging static objects).</summary>
    public MeshData GetData(PrimitiveMesh shape)
    {
        int index = (int)shape;
        return _data[index] ??= PrimitiveGeometry.Build(shape);
    }

    public void Dispose()
    {
        for (int i = 0; i < _meshes.Length; i++)
        {
            _meshes[i]?.Dispose();
            _meshes[i] = null;
        }
    }
}
