/*
 * Checks the camera's conversions between screen, viewport and world points against each other,
 * against plain trigonometry and against its matrices. Most tests open a host with a given screen
 * size and place a camera: TiltedCamera where conversions must agree in any pose, an untouched one
 * at the origin where the expected points are worked out by hand. Throughout, a screen point
 * carries pixels in x and y and depth along the view axis in z. The rest covers the aspect
 * override and the lens tweens.
 */
using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Both projections at two sizes of the same 9:16 shape, so a result that depends on pixel
    /// count rather than proportion shows up.
    /// </summary>
    public static TheoryData<ProjectionMode, int, int> Lenses => new()
    {
        { ProjectionMode.Perspective, 1080, 1920 },
        { ProjectionMode.Perspective, 540, 960 },
        { ProjectionMode.Orthographic, 1080, 1920 },
        { ProjectionMode.Orthographic, 540, 960 },
    };

    public static TheoryData<int, int> Screens => new() { { 1080, 1920 }, { 540, 960 } };

    [Theory]
    [MemberData(nameof(Lenses))]
    public void Screen_and_world_points_round_trip(ProjectionMode mode, int width, int height)
    {
        using var host = Host(width, height);
        var camera = TiltedCamera(host, mode);

        // Includes two opposite corners and a different depth for each point, because an error in
        // scaling by depth would cancel out if all shared one.
        foreach (var screen in new[]
        {
            new Vector3(0f, 0f, 1f),
            new Vector3(width, height, 10f),
            new Vector3(width * 0.25f, height * 0.8f, 33f),
            new Vector3(width * 0.9f, height * 0.1f, 0.5f),
        })
        {
            Vector3 world = camera.ScreenToWorldPoint(screen);
            Approx.Equal(screen, camera.WorldToScreenPoint(world), 0.01f);
        }

        // These points lie in front of the tilted camera, where the perspective divide by depth is
        // well defined.
        foreach (var world in new[] { new Vector3(0f, 0f, 0f), new Vector3(-4f, 9f, 12f), new Vector3(7f, 1f, 30f) })
        {
            Approx.Equal(world, camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world)), 0.001f);
        }
    }

    [Theory]
    [MemberData(nameof(Lenses))]
    public void The_centre_pixel_lies_on_the_view_axis_at_depth_z(ProjectionMode mode, int width, int height)
    {
        using var host = Host(width, height);
        var camera = TiltedCamera(host, mode);

        foreach (float z in new[] { 1f, 10f, 25f })
        {
            Vector3 world = camera.ScreenToWorldPoint(new Vector3(width / 2f, height / 2f, z));
            Approx.Equal(camera.Transform.Position + (camera.Transform.Forward * z), world, 0.001f);
        }

        // z is the depth along the view axis, not the distance from the eye.
        Vector3 aside = camera.Transform.Position + (camera.Transform.Forward * 12f) + (camera.Transform.Right * 3f) + (camera.Transform.Up * 2f);
        // The point is sqrt(144 + 9 + 4) = 12.53 from the eye, so a z measured as distance would
        // fail here.
        Assert.Equal(12f, camera.WorldToScreenPoint(aside).Z, 3);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_perspective_view_is_field_of_view_high_and_aspect_wide(int width, int height)
    {
        using var host = Host(width, height);
        var camera = host.Spawn("camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // The field of view is the full vertical angle, so half of 60° gives the half height: 10 *
        // tan 30° = 5.77 at depth 10. With an aspect of 0.5625 the half width is 3.25.
        float top = 10f * MathF.Tan(30f * MathF.PI / 180f);
        float aspect = (float)width / height;

        Approx.Equal(new Vector3(0f, top, 10f), camera.ScreenToWorldPoint(new Vector3(width / 2f, height, 10f)));
        // Pixel (0, 0) is the bottom left corner, so both world coordinates are negative; screen y
        // grows upwards.
        Approx.Equal(new Vector3(-top * aspect, -top, 10f), camera.ScreenToWorldPoint(new Vector3(0f, 0f, 10f)));
        Approx.Equal(new Vector3(width, height / 2f, 10f), camera.WorldToScreenPoint(new Vector3(top * aspect, 0f, 10f)), 0.01f);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void An_orthographic_view_is_twice_its_size_high_at_every_depth(int width, int height)
    {
        using var host = Host(width, height);
        var camera = host.Spawn("camera").AddComponent<Camera>();
        camera.Orthographic = true;
        // The size is half the view's height: the top edge is at y = 5 and the right edge at 5 *
        // 0.5625 = 2.81, whatever the depth.
        camera.OrthographicSize = 5f;
        float aspect = (float)width / height;

        Approx.Equal(new Vector3(0f, 5f, 3f), camera.ScreenToWorldPoint(new Vector3(width / 2f, height, 3f)));
        Approx.Equal(new Vector3(5f * aspect, -5f, 40f), camera.ScreenToWorldPoint(new Vector3(width, 0f, 40f)));
    }

    [Theory]
    [InlineData(ProjectionMode.Perspective)]
    [InlineData(ProjectionMode.Orthographic)]
    public void The_matrices_project_as_the_point_conversions_do(ProjectionMode mode)
    {
        using var host = Host(1080, 1920);
        var camera = TiltedCamera(host, mode);
        Matrix4x4 viewProjection = camera.ViewProjectionMatrix;

        foreach (var screen in new[] { new Vector3(100f, 1700f, 8f), new Vector3(900f, 300f, 50f) })
        {
            Vector3 world = camera.ScreenToWorldPoint(screen);
            // System.Numerics multiplies a row vector from the left, so the combined matrix must
            // apply the view first and the projection second.
            Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            Vector3 viewport = camera.WorldToViewportPoint(world);
            // Viewport coordinates run from 0 to 1 and clip space from -1 to 1. Pixel x = 100 of
            // 1080 is 0.093 in the viewport and -0.815 here.
            Assert.Equal((viewport.X * 2f) - 1f, ndc.X, 1e-4f);
            Assert.Equal((viewport.Y * 2f) - 1f, ndc.Y, 1e-4f);
        }

        // Depth maps to 0 at the near plane and 1 at the far plane, not to -1 and 1.
        Assert.Equal(0f, DepthOf(camera, camera.NearClipPlane), 1e-4f);
        Assert.Equal(1f, DepthOf(camera, camera.FarClipPlane), 1e-4f);
        // View space keeps forward as positive z, so a point 5 ahead lands at z = +5.
        Approx.Equal(new Vector3(0f, 0f, 5f), Vector3.Transform(camera.Transform.Position + (camera.Transform.Forward * 5f), camera.ViewMatrix));
    }

    [Theory]
    [InlineData(ProjectionMode.Perspective)]
    [InlineData(ProjectionMode.Orthographic)]
    public void A_screen_ray_passes_through_the_pixel_at_every_depth(ProjectionMode mode)
    {
        using var host = Host(540, 960);
        var camera = TiltedCamera(host, mode);
        var pixel = new Vector3(130f, 700f, 0f);

        Ray ray = camera.ScreenPointToRay(pixel);

        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The ray starts on the near plane, not at the eye.
        Approx.Equal(camera.ScreenToWorldPoint(pixel with { Z = camera.NearClipPlane }), ray.Origin, 0.001f);
        foreach (float depth in new[] { 5f, 40f })
        {
            Vector3 point = camera.ScreenToWorldPoint(pixel with { Z = depth });
            Vector3 offset = point - ray.Origin;
            // Takes away the part of the offset that runs along the ray; the length of what
            // remains is the miss distance. This holds only for a unit direction, which is checked
            // above.
            Vector3 across = offset - (Vector3.Dot(offset, ray.Direction) * ray.Direction);
            Assert.True(across.Length() < 0.001f, $"the ray misses the pixel at depth {depth} by {across.Length()}");
        }

        if (mode == ProjectionMode.Orthographic)
        {
            // Orthographic rays are parallel to the view axis wherever the pixel is; perspective
            // rays fan out, so this does not apply to them.
            Approx.Equal(camera.Transform.Forward, ray.Direction);
        }
    }

    [Fact]
    public void The_aspect_follows_the_screen_until_set()
    {
        using var host = Host(1080, 1920);
        var camera = host.Spawn("camera").AddComponent<Camera>();
        Assert.Equal(1080f / 1920f, camera.Aspect, 5);

        host.Headless().ScreenWidth = 1920;
        host.Headless().ScreenHeight = 1080;
        Assert.Equal(1920f / 1080f, camera.Aspect, 5);

        // Setting the aspect pins it, so the width change that follows must not alter it.
        camera.Aspect = 1f;
        host.Headless().ScreenWidth = 500;
        Assert.Equal(1f, camera.Aspect);
        // With the aspect pinned at 1, the right edge (x = 500) at mid height (540 of 1080) is as
        // far out as the top is high: 5.77 at depth 10. The 30° is half the default field of view.
        Approx.Equal(new Vector3(10f * MathF.Tan(30f * MathF.PI / 180f), 0f, 10f), camera.ScreenToWorldPoint(new Vector3(500f, 540f, 10f)));

        camera.ResetAspect();
        Assert.Equal(500f / 1080f, camera.Aspect, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.Aspect = 0f);
    }

    [Fact]
    public void Lens_tweens_reach_their_end()
    {
        using var host = Host(1080, 1920);
        var camera = host.Spawn("camera").AddComponent<Camera>();

        camera.DoFieldOfView(90f, 1f);
        camera.DoOrthoSize(12f, 0.5f);
        // Two seconds in all, longer than either tween. The exact comparisons need a finished
        // tween to land on its end value without rounding drift.
        host.RunFrames(8, 0.25f);

        Assert.Equal(90f, camera.FieldOfView);
        Assert.Equal(12f, camera.OrthographicSize);
    }

    internal static GameHost Host(int width, int height) =>
        new(new HeadlessBackend(width, height), new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });

    /// <summary>A camera away from the origin and turned on all three axes, so no axis lines up by luck.</summary>
    private static Camera TiltedCamera(GameHost host, ProjectionMode mode)
    {
        var go = host.Spawn("camera");
        go.Transform.Position = new Vector3(3f, 4f, -10f);
        go.Transform.EulerAngles = new Vector3(20f, 30f, 5f);
        var camera = go.AddComponent<Camera>();
        camera.Projection = mode;
        camera.FieldOfView = 50f;
        camera.OrthographicSize = 7f;
        return camera;
    }

    /// <summary>
    /// Gives the projected depth of a point straight ahead of the camera. The divide by W matters
    /// in perspective, where W varies with depth.
    /// </summary>
    private static float DepthOf(Camera camera, float depth)
    {
        Vector3 world = camera.Transform.Position + (camera.Transform.Forward * depth);
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), camera.ViewProjectionMatrix);
        return clip.Z / clip.W;
    }
}
