using System.Numerics;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// What one camera sees, ready for the window library: its view and projection in the
/// window's space (depth from −1 to 1), plus the engine's own view-projection for culling.
/// </summary>
internal readonly struct ViewSetup
{
    /// <summary>Takes depth from [0, w] (the engine's clip space) to [−w, w] (the library's).</summary>
    private static readonly Matrix4x4 DepthToLibrary = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 2f, 0f,
        0f, 0f, -1f, 1f);

    private ViewSetup(Matrix4x4 engineView, Matrix4x4 engineProjection)
    {
        EngineViewProjection = engineView * engineProjection;
        WindowView = SpaceConversion.Mirror * engineView;
        WindowProjection = engineProjection * DepthToLibrary;
        Frustum = Frustum.FromViewProjection(EngineViewProjection);
        Matrix4x4.Invert(engineView, out Matrix4x4 cameraToWorld);
        EngineEye = cameraToWorld.Translation;
        EngineForward = Vector3.Normalize(new Vector3(cameraToWorld.M31, cameraToWorld.M32, cameraToWorld.M33));
    }

    public Matrix4x4 EngineViewProjection { get; }

    /// <summary>World (window space) to camera space, row-vector convention.</summary>
    public Matrix4x4 WindowView { get; }

    public Matrix4x4 WindowProjection { get; }

    public Frustum Frustum { get; }

    public Vector3 EngineEye { get; }

    public Vector3 EngineForward { get; }

    /// <summary>From the engine's view (world to camera: x right, y up, z forward) and projection (depth 0 to 1).</summary>
    public static ViewSetup FromEngine(in Matrix4x4 view, in Matrix4x4 projection) => new(view, projection);

    /// <summary>A perspective camera at <paramref name="eye"/> looking at <paramref name="target"/>, in the engine's space.</summary>
    public static ViewSetup LookAt(Vector3 eye, Vector3 target, float fieldOfViewDegrees, float aspect, float near = 0.3f, float far = 1000f)
    {
        Vector3 forward = Vector3.Normalize(target - eye);
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        Vector3 up = Vector3.Cross(forward, right);
        var cameraToWorld = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            eye.X, eye.Y, eye.Z, 1f);
        Matrix4x4.Invert(cameraToWorld, out Matrix4x4 view);
        return new ViewSetup(view, Perspective(fieldOfViewDegrees, aspect, near, far));
    }

    /// <summary>The engine's perspective projection: camera space (z forward) to clip space with depth from 0 to 1.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        float range = far / (far - near);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, range, 1f,
            0f, 0f, -near * range, 0f);
    }

    /// <summary>Depth of an engine-space point in front of the camera.</summary>
    public float DepthOf(Vector3 enginePoint) => Vector3.Dot(enginePoint - EngineEye, EngineForward);
}
