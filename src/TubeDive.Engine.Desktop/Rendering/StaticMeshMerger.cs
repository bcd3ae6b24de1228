/*
 * Groups parts by the ground cell their model's translation falls in, then packs each cell's
 * parts, in input order, into chunks within the vertex limit. Build bakes each part's transform
 * and colour into the vertices, so a chunk needs no per-part state when drawn. Vertices end up in
 * window space, while the chunk's box is handed back in engine space.
 */
using System.Numerics;
using TubeDive.Engine.Maths;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Merges static objects into a few large meshes: the parts are sorted into square cells on
/// the ground (x–z) so each merged mesh covers one patch of the world and can be culled as a
/// whole, and a cell that holds more than one mesh's worth of vertices is split.
/// </summary>
internal static class StaticMeshMerger
{
    /// <summary>Side of the ground cells, in world units, unless given.</summary>
    public const float DefaultCellSize = 24f;

    public static List<MergedChunk> Merge(IReadOnlyList<StaticPart> parts, float cellSize = DefaultCellSize, int maxVertices = MeshData.MaxVertices)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxVertices, MeshData.MaxVertices);

        var cells = new SortedDictionary<(int X, int Z), List<StaticPart>>();
        for (int i = 0; i < parts.Count; i++)
        {
            StaticPart part = parts[i];
            // Since a part always fits an empty chunk, the split below never builds from an empty
            // pending list.
            if (part.Mesh.VertexCount > maxVertices)
            {
                throw new ArgumentException($"Part {i} has {part.Mesh.VertexCount} vertices, more than one merged mesh may hold ({maxVertices}).", nameof(parts));
            }

            Vector3 center = part.EngineModel.Translation;
            // Floor, not a plain cast, keeps the cells around zero the same size: with cells of
            // 24, x = −1 falls in cell −1 instead of sharing cell 0.
            var key = ((int)MathF.Floor(center.X / cellSize), (int)MathF.Floor(center.Z / cellSize));
            if (!cells.TryGetValue(key, out var list))
            {
                list = new List<StaticPart>();
                cells.Add(key, list);
            }

            list.Add(part);
        }

        var chunks = new List<MergedChunk>();
        var pending = new List<StaticPart>();
        foreach (var cell in cells.Values)
        {
            int vertices = 0;
            foreach (StaticPart part in cell)
            {
                // The chunk closes before the part that would overflow it: with a limit of 100,
                // parts of 60, 30 and 20 vertices give chunks of 90 and 20.
                if (vertices + part.Mesh.VertexCount > maxVertices)
                {
                    chunks.Add(Build(pending, vertices));
                    pending.Clear();
                    vertices = 0;
                }

                pending.Add(part);
                vertices += part.Mesh.VertexCount;
            }

            if (pending.Count > 0)
            {
                chunks.Add(Build(pending, vertices));
                pending.Clear();
            }
        }

        return chunks;
    }

    /// <summary>
    /// The vertexCount passed in must be the sum over parts, as it sizes the arrays filled below.
    /// </summary>
    private static MergedChunk Build(List<StaticPart> parts, int vertexCount)
    {
        int indexCount = 0;
        foreach (StaticPart part in parts)
        {
            indexCount += part.Mesh.Indices.Length;
        }

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var texCoords = new Vector2[vertexCount];
        var colors = new Color32[vertexCount];
        var indices = new ushort[indexCount];
        int v = 0;
        int n = 0;
        foreach (StaticPart part in parts)
        {
            Matrix4x4 model = SpaceConversion.ToWindow(part.EngineModel);
            Matrix4x4.Invert(model, out Matrix4x4 inverse);
            // The inverse transpose keeps normals perpendicular to their surface when a part is
            // scaled unevenly; the model matrix itself would tilt them.
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            MeshData mesh = part.Mesh;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                positions[v + i] = Vector3.Transform(mesh.Positions[i], model);
                normals[v + i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
                texCoords[v + i] = mesh.TexCoords[i];
                colors[v + i] = part.Color;
            }

            foreach (ushort index in mesh.Indices)
            {
                // Indices count from the part's own first vertex, so they shift by the vertices
                // already written: after a 100-vertex part, index 5 becomes 105.
                indices[n++] = (ushort)(index + v);
            }

            v += mesh.VertexCount;
        }

        var data = new MeshData(positions, normals, texCoords, indices, colors);
        var (min, max) = data.Bounds;
        // The box is measured from the transformed vertices, so it also covers parts that reach
        // beyond their cell.
        return new MergedChunk(data, SpaceConversion.ToEngine(Bounds.FromMinMax(min, max)), parts.Count);
    }
}
