using System.Numerics;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// One point light as the lit shader sees it: its position in the window's space, how far it
/// reaches, and its colour times intensity.
/// </summary>
internal readonly record struct PointLight(Vector3 Position, float Range, Vector3 Color);
