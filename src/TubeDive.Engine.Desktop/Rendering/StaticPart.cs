using System.Numerics;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>One object that does not move, to be merged: its shape, its model matrix in the engine's space and its colour.</summary>
internal readonly record struct StaticPart(MeshData Mesh, Matrix4x4 EngineModel, Color32 Color);
