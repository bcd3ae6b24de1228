using TubeDive.Engine.Maths;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>Static objects merged into one mesh (window space, colours per vertex) and the engine-space box round them.</summary>
internal sealed record MergedChunk(MeshData Mesh, Bounds EngineBounds, int PartCount);
