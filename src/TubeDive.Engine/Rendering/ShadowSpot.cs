using System.Numerics;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// Where one contact shadow lies this frame: its centre on the surface under the caster, its
/// full size across (x) and along (z) before <see cref="Yaw"/>, how dark it is (0–1) and its shape.
/// </summary>
public readonly record struct ShadowSpot(Vector3 Center, Vector2 Size, float Yaw, float Opacity, ShadowShape Shape);
