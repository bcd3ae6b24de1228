namespace TubeDive.Engine.Rendering;

/// <summary>
/// The shapes a <see cref="MeshRenderer"/> can draw, each of unit size around the object's
/// origin in its local axes (scale the transform for other sizes). Flat shapes have a front
/// side only where stated.
/// </summary>
public enum PrimitiveMesh
{
    /// <summary>A cube 1 × 1 × 1, centred (−0.5 to 0.5 on every axis).</summary>
    Cube,

    /// <summary>A sphere of diameter 1 (radius 0.5), centred.</summary>
    Sphere,

    /// <summary>An upright cylinder of radius 0.5 and height 1 along y, centred (y from −0.5 to 0.5), capped at both ends.</summary>
    Cylinder,

    /// <summary>
    /// An upright capsule of radius 0.5 and total height 2 along y, centred: a cylinder from
    /// y −0.5 to 0.5 with a half sphere on each end (y from −1 to 1).
    /// </summary>
    Capsule,

    /// <summary>A flat square 1 × 1 in the x–z plane at y = 0, centred, facing up (+y).</summary>
    Plane,

    /// <summary>An upright cone of base radius 0.5 and height 1, centred: base at y −0.5, tip at y 0.5.</summary>
    Cone,

    /// <summary>
    /// A flat square 1 × 1 in the x–y plane at z = 0, centred, facing −z (towards a camera that
    /// looks at it along +z). Texture u runs along +x, v along +y.
    /// </summary>
    Quad,
}
