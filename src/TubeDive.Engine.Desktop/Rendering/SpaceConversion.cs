using System.Numerics;
using TubeDive.Engine.Maths;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Between the engine's left-handed space (+x right, +y up, +z forward) and the window
/// library's right-handed one: z is mirrored. Our meshes are built mirrored too, so a model
/// matrix M becomes S·M·S (S = diag(1, 1, −1, 1)), which keeps every triangle's winding.
/// Matrices here use System.Numerics' row-vector convention; <see cref="ToLibraryLayout"/>
/// turns one into the window library's layout.
/// </summary>
internal static class SpaceConversion
{
    /// <summary>The mirror S itself.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToWindow(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>S·M·S: the same placement seen in the window's space.</summary>
    public static Matrix4x4 ToWindow(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    /// <summary>A box in the window's space as the engine sees it (and back: the mirror is its own inverse).</summary>
    public static Bounds ToEngine(Bounds window) => new(ToWindow(window.Center), window.Size);

    /// <summary>The window library reads matrices column by column: the transpose of ours.</summary>
    public static Matrix4x4 ToLibraryLayout(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// The model matrix in the library's layout with a colour in its last row, which the
    /// instanced program reads and then clears.
    /// </summary>
    public static Matrix4x4 ToInstance(in Matrix4x4 engineModel, Color32 color)
    {
        Matrix4x4 m = Matrix4x4.Transpose(ToWindow(engineModel));
        m.M41 = color.R / 255f;
        m.M42 = color.G / 255f;
        m.M43 = color.B / 255f;
        m.M44 = color.A / 255f;
        return m;
    }
}
