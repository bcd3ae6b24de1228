using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// A view of the scene from the object's position, looking along its forward axis (+z) with
/// its up axis (+y) at the top of the screen. The engine's world is left-handed: +x right,
/// +y up, +z forward. The object's scale plays no part in the view.
/// </summary>
/// <remarks>
/// <para>Screen points are in pixels of the backend's drawable area: x to the right, y
/// <b>up</b>, origin at the bottom-left corner, and z the depth in front of the camera, measured
/// along its forward axis (not the distance from the eye). Viewport points are the same with x
/// and y from 0 to 1.</para>
/// <para>For a renderer: <see cref="ViewMatrix"/> takes world points to camera space (x right,
/// y up, z forward); <see cref="ProjectionMatrix"/> takes camera space to clip space with x and
/// y in [−1, 1] after the divide by w (w = depth for perspective, 1 for orthographic) and z in
/// [0, 1] from the near to the far plane. Both use System.Numerics' row-vector convention
/// (<c>Vector4.Transform(point, ViewMatrix * ProjectionMatrix)</c>). A right-handed library
/// (−z forward) gets the same picture by mirroring z: position (x, y, −z), a model matrix
/// M becomes S·M·S with S = diag(1, 1, −1, 1), the camera looks at (x, y, −z) of a point in
/// front of it, and the triangle winding flips.</para>
/// </remarks>
public sealed class Camera : Component
{
    /// <summary>The tag that makes an enabled camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;
    private float? _aspect;

    /// <summary>Perspective unless set.</summary>
    public ProjectionMode Projection { get; set; } = ProjectionMode.Perspective;

    /// <summary>True for an orthographic camera; the same as <see cref="Projection"/>.</summary>
    public bool Orthographic
    {
        get => Projection == ProjectionMode.Orthographic;
        set => Projection = value ? ProjectionMode.Orthographic : ProjectionMode.Perspective;
    }

    /// <summary>The vertical view angle of a perspective camera, in degrees (60 unless set), kept within [0.01, 179].</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = EngineMath.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Half the height of an orthographic camera's view, in world units (5 unless set); at least 0.0001.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 1e-4f ? value : 1e-4f;
    }

    /// <summary>Nearest depth drawn, in world units in front of the camera.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Furthest depth drawn.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>
    /// Width over height of the view. Follows the screen (<see cref="PixelWidth"/> /
    /// <see cref="PixelHeight"/>) until set; <see cref="ResetAspect"/> makes it follow again.
    /// </summary>
    public float Aspect
    {
        get => _aspect ?? ScreenAspect;
        set => _aspect = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A camera's aspect must be positive.");
    }

    /// <summary>What the camera paints first.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>The clear colour (the bottom of the gradient with <see cref="CameraClearFlags.VerticalGradient"/>).</summary>
    public Color BackgroundColor { get; set; } = new(0.47f, 0.75f, 0.92f);

    /// <summary>The top of the gradient with <see cref="CameraClearFlags.VerticalGradient"/>.</summary>
    public Color BackgroundTopColor { get; set; } = new(0.18f, 0.45f, 0.8f);

    /// <summary>Cameras draw in ascending depth; a higher one draws over a lower one.</summary>
    public float Depth { get; set; }

    /// <summary>The object layers (bit n = layer n) this camera draws; all of them unless set.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width of the screen in pixels, as the backend reports it this frame.</summary>
    public int PixelWidth => Host.Backend.ScreenWidth;

    /// <summary>Height of the screen in pixels.</summary>
    public int PixelHeight => Host.Backend.ScreenHeight;

    /// <summary>World to camera space: x right, y up, z forward (see the remarks on the class).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Transform t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>Camera space to clip space: x, y in [−1, 1] after the divide, z in [0, 1] from near to far.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(2f * _orthographicSize * Aspect, 2f * _orthographicSize, NearClipPlane, FarClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fieldOfView * EngineMath.Deg2Rad, Aspect, NearClipPlane, FarClipPlane);

    /// <summary><see cref="ViewMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    internal int RegistrySlot { get; set; } = -1;

    private float ScreenAspect
    {
        get
        {
            int height = PixelHeight;
            return height > 0 && PixelWidth > 0 ? (float)PixelWidth / height : 1f;
        }
    }

    /// <summary>The host's main camera (see <see cref="RenderRegistry.MainCamera"/>), or null.</summary>
    public static Camera? Main(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Rendering.MainCamera;
    }

    /// <summary>Makes <see cref="Aspect"/> follow the screen again.</summary>
    public void ResetAspect() => _aspect = null;

    /// <summary>A world point as a screen point: pixels from the bottom-left, z = depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>
    /// The world point at screen pixel (x, y), <paramref name="screen"/>.Z world units in front
    /// of the camera (on the plane at that depth, square to the view direction).
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>A world point as a viewport point: x and y from 0 (left, bottom) to 1 (right, top), z = depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 view = WorldToCameraPoint(world);
        HalfExtentsAt(view.Z, out float halfWidth, out float halfHeight);
        return new Vector3(
            0.5f + (0.5f * view.X / halfWidth),
            0.5f + (0.5f * view.Y / halfHeight),
            view.Z);
    }

    /// <summary>The world point at viewport (x, y) and depth z.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        HalfExtentsAt(viewport.Z, out float halfWidth, out float halfHeight);
        var view = new Vector3(
            ((viewport.X * 2f) - 1f) * halfWidth,
            ((viewport.Y * 2f) - 1f) * halfHeight,
            viewport.Z);
        return CameraToWorldPoint(view);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight), screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>
    /// The ray through screen pixel (x, y) (z is ignored): from that pixel on the near plane,
    /// away from the camera (for an orthographic camera, straight along its forward axis).
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>The ray through viewport point (x, y) (z is ignored); see <see cref="ScreenPointToRay"/>.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        Vector3 direction = Orthographic
            ? Transform.Forward
            : Vector3.Normalize(ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 1f)) - Transform.Position);
        return new Ray(origin, direction);
    }

    /// <summary>A world point in camera space (x right, y up, z forward).</summary>
    public Vector3 WorldToCameraPoint(Vector3 world)
    {
        Transform t = Transform;
        return Vector3.Transform(world - t.Position, Quaternion.Conjugate(t.Rotation));
    }

    /// <summary>A camera-space point in world space.</summary>
    public Vector3 CameraToWorldPoint(Vector3 view)
    {
        Transform t = Transform;
        return t.Position + Vector3.Transform(view, t.Rotation);
    }

    protected internal override void OnEnable() => Host.Rendering.Cameras.Add(this);

    protected internal override void OnDisable() => Host.Rendering.Cameras.Remove(this);

    /// <summary>Half the width and height of the view on the plane at <paramref name="depth"/>.</summary>
    private void HalfExtentsAt(float depth, out float halfWidth, out float halfHeight)
    {
        if (Orthographic)
        {
            halfHeight = _orthographicSize;
        }
        else
        {
            // A point in the camera's own plane has no place on the screen; keep the maths finite.
            float d = MathF.Abs(depth) < 1e-6f ? (depth < 0f ? -1e-6f : 1e-6f) : depth;
            halfHeight = d * MathF.Tan(_fieldOfView * EngineMath.Deg2Rad * 0.5f);
        }

        halfWidth = halfHeight * Aspect;
    }
}
