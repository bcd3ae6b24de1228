/*
 * Uploads each merged chunk as its own GpuMesh and keeps the chunk's engine-space box in a
 * parallel array, so one chunk index fetches both the mesh to draw and the box to test.
 */
using TubeDive.Engine.Maths;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>Merged static geometry on the graphics card: a few meshes, each with the box the camera culls it by.</summary>
internal sealed class StaticBatch : IDisposable
{
    private readonly GpuMesh[] _meshes;
    private readonly Bounds[] _bounds;

    public StaticBatch(IReadOnlyList<MergedChunk> chunks)
    {
        ArgumentNullException.ThrowIfNull(chunks);
        _meshes = new GpuMesh[chunks.Count];
        _bounds = new Bounds[chunks.Count];
        try
        {
            for (int i = 0; i < chunks.Count; i++)
            {
                _meshes[i] = new GpuMesh(chunks[i].Mesh);
                _bounds[i] = chunks[i].EngineBounds;
                PartCount += chunks[i].PartCount;
            }
        }
        catch
        {
            // A failure part way leaves the later slots null; Dispose skips those and releases the
            // meshes already made before the exception reaches the caller.
            Dispose();
            throw;
        }
    }

    public int ChunkCount => _meshes.Length;

    /// <summary>How many objects were merged in.</summary>
    public int PartCount { get; }

    public GpuMesh GetMesh(int chunk) => _meshes[chunk];

    public Bounds GetBounds(int chunk) => _bounds[chunk];

    /// <summary>
    /// Merges and uploads in one call; the caller owns the result and must dispose it.
    /// </summary>
    public static StaticBatch FromParts(IReadOnlyList<StaticPart> parts, float cellSize = StaticMeshMerger.DefaultCellSize) =>
        new(StaticMeshMerger.Merge(parts, cellSize));

    public void Dispose()
    {
        foreach (GpuMesh? mesh in _meshes)
        {
            mesh?.Dispose();
        }
    }
}
