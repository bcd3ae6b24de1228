/*
 * Checks the scenery components of a dive by running them in a test game host: drifting waves, a
 * fading backdrop, a scrolling sea and a background fitted to the camera. The constructor steps
 * the host once; a test then builds its objects in the active scene, runs a fixed number of frames
 * and compares transforms, colours or offsets. xUnit makes a new instance for each case, so cases
 * share no host or scene.
 */
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Dive;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Dive;

public sealed class SceneryTests : IDisposable
{
    // Frames of 1/32 s add up exactly in binary.
    private const float Frame = 1f / 32f;

    private readonly GameTestHost _game = new();

    public SceneryTests() => _game.Step();

    public void Dispose() => _game.Dispose();

    private Scene Scene => _game.Host.SceneManager.ActiveScene;

    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> world units (one pixel per unit).</summary>
    private static Sprite Picture(int width, int height) =>
        new("test", Texture.FromPixels("test", width, height, new byte[width * height * 4]), 1f);

    /// <summary>
    /// The 32 frames make one second, so x falls by speed. A piece at zero or below is set to 12
    /// (width 4 times 3 pieces), not moved by 12, so -3 also becomes 12. At speed 2 a piece from 1
    /// reaches 0 after half a second, jumps to 12 and drifts on to 11.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 4f, 8f, 12f }, new[] { 4f, 8f, 12f })]
    [InlineData(2f, new[] { 4f, 8f, 12f }, new[] { 2f, 6f, 10f })]
    [InlineData(2f, new[] { 1f, 8f, 0.5f }, new[] { 11f, 6f, 10.5f })]
    [InlineData(0f, new[] { 0f, -3f, 5f }, new[] { 12f, 12f, 5f })]
    public void Waves_drift_left_and_a_piece_at_the_origin_jumps_to_the_end_of_the_row(float speed, float[] startX, float[] expectedX)
    {
        var row = Scene.CreateObject("Waves");
        // The row stays inactive until speed and waves are set, so the component does not start
        // running with its fields still empty.
        row.SetActive(false);
        var pieces = new Transform[startX.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = Scene.CreateObject("Wave" + i, row.Transform);
            piece.AddComponent<SpriteRenderer>().Sprite = Picture(4, 2);
            piece.Transform.LocalPosition = new Vector3(startX[i], 1.5f, 0.25f);
            pieces[i] = piece.Transform;
        }

        var waves = row.AddComponent<WaveLoops>();
        waves.speed = speed;
        waves.waves = pieces;
        row.SetActive(true);

        _game.Host.RunFrames(32, Frame);

        Assert.Equal(4f, waves.Size);
        Assert.Equal(3, waves.Num);
        for (int i = 0; i < pieces.Length; i++)
        {
            Assert.Equal(new Vector3(expectedX[i], 1.5f, 0.25f), pieces[i].LocalPosition);
        }
    }

    /// <summary>
    /// With a fade distance of 60 the alpha is 1 + y / 60, held between 0 and 1: y = -15 gives
    /// 0.75, -90 stops at 0 and +5 stops at 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-15f, 0.75f)]
    [InlineData(-30f, 0.5f)]
    [InlineData(-90f, 0f)]
    public void The_backdrop_fades_out_as_the_camera_goes_down(float cameraDrop, float alpha)
    {
        var eye = Scene.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>();
        var backdrop = Scene.CreateObject("Backdrop", eye.Transform);
        var renderer = backdrop.AddComponent<SpriteRenderer>();
        renderer.Sprite = Picture(4, 4);
        var fade = backdrop.AddComponent<FadeWithDepth>();
        fade.fadeDistance = 60f;
        _game.Step();

        eye.Transform.Position = new Vector3(0f, cameraDrop, 0f);
        _game.Step();

        Assert.Equal(alpha, renderer.Color.A, 4);

        // Gone, it is switched off and out of the renderers to draw, not drawn invisibly.
        Assert.Equal(alpha > 0f, renderer.Enabled);
        Assert.Equal(alpha > 0f, _game.Host.Rendering.SpriteRenderers.Contains(renderer));

        // Back up where it shows, it is drawn again.
        eye.Transform.Position = new Vector3(0f, -10f, 0f);
        _game.Step();
        Assert.True(renderer.Enabled);
        Assert.Equal(1f - (10f / 60f), renderer.Color.A, 4);
    }

    /// <summary>
    /// The 64 frames make two seconds, hence the factor 2 in the expected offset. The offset is not
    /// wrapped into 0 to 1: speed 10 ends at exactly 2.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(0f, 0f)]
    public void The_sea_slides_a_tenth_of_a_texture_per_second_for_each_unit_of_scroll_speed(float scrollSpeed, float perSecond)
    {
        var sea = Scene.CreateObject("Sea");
        sea.SetActive(false);
        var renderer = sea.AddComponent<SpriteRenderer>();
        renderer.Sprite = Picture(8, 8);
        sea.AddComponent<BackgroundScroller>().scrollSpeed = scrollSpeed;
        sea.SetActive(true);

        _game.Host.RunFrames(64, Frame);

        Assert.Equal(new Vector2(2f * perSecond, 0f), renderer.Material.TextureOffset);
    }

    /// <summary>
    /// In perspective the camera at z -10 is 20 units from the picture, so the view is 2 * 20 *
    /// tan(30°) = 23.09 high and 9/16 of that wide. Orthographic size 5 gives a height of 10 at any
    /// depth. Dividing by the 2 × 4 picture gives the scales.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 20f * 1.1547005f * 9f / 16f / 2f, 20f * 1.1547005f / 4f)]
    [InlineData(true, 0f, 10f * 9f / 16f / 2f, 10f / 4f)]
    public void A_background_fills_the_view_exactly(bool orthographic, float z, float scaleX, float scaleY)
    {
        MakeCamera(orthographic);
        var picture = MakeBackground(z);
        _game.Host.RunFrames(1, Frame);

        Assert.Equal(scaleX, picture.Transform.LocalScale.X, 3);
        Assert.Equal(scaleY, picture.Transform.LocalScale.Y, 3);
        Assert.Equal(1f, picture.Transform.LocalScale.Z);
    }

    /// <summary>
    /// The picture shares the camera's z of -10, so its distance is 0 and the view there has no
    /// size to fill.
    /// </summary>
    [Fact]
    public void A_background_at_the_cameras_own_depth_is_shrunk_to_nothing_with_a_warning()
    {
        MakeCamera(orthographic: false);
        var picture = MakeBackground(-10f);
        _game.Host.RunFrames(1, Frame);

        Assert.Equal(Vector3.Zero, picture.Transform.LocalScale);
        Assert.Contains(_game.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("in front of", StringComparison.Ordinal));
    }

    private void MakeCamera(bool orthographic)
    {
        var view = Scene.CreateObject("MainCamera");
        view.Tag = Camera.MainCameraTag;
        view.Transform.Position = new Vector3(3f, 2f, -10f);
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
    }

    private GameObject MakeBackground(float z)
    {
        var picture = Scene.CreateObject("Backdrop");
        picture.Transform.Position = new Vector3(3f, 2f, z);
        // The odd starting scale shows that fitting replaces the old scale, Z included, instead of
        // multiplying it.
        picture.Transform.LocalScale = new Vector3(7f, 7f, 7f);
        picture.AddComponent<SpriteRenderer>().Sprite = Picture(2, 4);
        picture.AddComponent<SetBackground>();
        return picture;
    }
}
