/*
 * Fills the active scene of a running host with a fixed set of objects whose colours and places
 * are known, so that a rendered frame can be checked against them. The constructor does the
 * building in one pass and keeps the components in get-only properties, through which a test can
 * read or change them later. Nothing is stepped or drawn here: the caller steps the host
 * afterwards, and the pointer recorder gathers its entries then.
 */
using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using UiText = TubeDive.Engine.UI.Text;

namespace TubeDive.Desktop.Tests.Scenes;

/// <summary>
/// A small scene made with the engine's model, as a scene builder would: a camera, a sun, a
/// red cube and a green cylinder, a sprite above them, a 3D label below, and a UI canvas with
/// a rounded blue panel with a line of text, and a picture
/// filled halfway.
/// </summary>
public sealed class TestScene
{
    /// <summary>Red top-left, blue top-right, green bottom half.</summary>
    public const string QuartersSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="64">
          <rect x="0" y="0" width="32" height="32" fill="#ff0000"/>
          <rect x="32" y="0" width="32" height="32" fill="#0000ff"/>
          <rect x="0" y="32" width="64" height="32" fill="#00ff00"/>
        </svg>
        """;

    /// <summary>
    /// The host must already have an active scene, because the objects are added to that one and no
    /// scene is created here. The ambient colour is written to the host's rendering settings, so it
    /// is not tied to an object of this scene.
    /// </summary>
    public TestScene(GameHost host)
    {
        Scene scene = host.SceneManager.ActiveScene;

        GameObject eye = scene.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        // The distance to the origin is exactly 6.5 units: the square root of 2.5² + 6² = 42.25.
        eye.Transform.Position = new Vector3(0f, 2.5f, -6f);
        eye.Transform.LookAt(Vector3.Zero);
        Camera = eye.AddComponent<Camera>();

        GameObject sun = scene.CreateObject("Sun");
        // The target serves as a direction seen from the origin: mostly downward, a little to +x,
        // and towards +z, away from the camera's side at z = -6.
        sun.Transform.LookAt(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)));
        Light light = sun.AddComponent<Light>();
        light.Intensity = 0.8f;
        host.Rendering.Settings.AmbientColor = new Color(0.3f, 0.3f, 0.3f);

        Cube = Mesh(scene, "Cube", PrimitiveMesh.Cube, new Vector3(-1.2f, 0f, 0f), Vector3.One, new Color(0.9f, 0.15f, 0.15f));
        Cylinder = Mesh(scene, "Cylinder", PrimitiveMesh.Cylinder, new Vector3(1.2f, 0f, 0f), new Vector3(0.8f, 1.2f, 0.8f), new Color(0.15f, 0.8f, 0.25f));

        GameObject picture = scene.CreateObject("Sprite");
        picture.Transform.Position = new Vector3(0f, 1.6f, 0f);
        picture.Transform.LocalScale = new Vector3(1.5f);
        SpriteRenderer sprite = picture.AddComponent<SpriteRenderer>();
        // 64 pixels at 64 pixels per unit make a sprite 1 unit wide, which the object's scale
        // turns into 1.5 world units.
        sprite.Sprite = new Sprite("quarters", Texture.FromSvgMarkup("quarters", QuartersSvg, 64, 64), pixelsPerUnit: 64f);
        Sprite = sprite;

        GameObject tag = scene.CreateObject("Label");
        tag.Transform.Position = new Vector3(0f, -1.3f, 0f);
        Label = tag.AddComponent<TextLabel3D>();
        Label.Text = "+1";
        Label.FontSize = 0.7f;
        Label.Color = new Color(1f, 0.9f, 0f);
        Label.OutlineWidth = 0.03f;

        GameObject root = scene.CreateObject("Canvas");
        root.AddComponent<RectTransform>();
        Canvas canvas = root.AddComponent<Canvas>();

        GameObject panel = scene.CreateObject("Panel", root.Transform);
        RectTransform panelRect = panel.AddComponent<RectTransform>();
        panelRect.SizeDelta = new Vector2(600f, 220f);
        panelRect.AnchoredPosition = new Vector2(0f, 700f);
        Panel = panel.AddComponent<Image>();
        Panel.Color = new Color(0.1f, 0.3f, 0.9f);
        Panel.CornerRadius = 60f;

        GameObject words = scene.CreateObject("Score", panel.Transform);
        RectTransform wordsRect = words.AddComponent<RectTransform>();
        // The text box is 40 units smaller than the panel in both directions, which leaves 20 on
        // each side when it is centred.
        wordsRect.SizeDelta = new Vector2(560f, 180f);
        Score = words.AddComponent<UiText>();
        Score.Value = "Score 42";
        Score.FontSize = 90f;
        Score.OutlineWidth = 6f;
        _ = canvas;

        GameObject gauge = scene.CreateObject("Gauge", root.Transform);
        RectTransform gaugeRect = gauge.AddComponent<RectTransform>();
        gaugeRect.SizeDelta = new Vector2(400f, 400f);
        gaugeRect.AnchoredPosition = new Vector2(0f, -650f);
        Gauge = gauge.AddComponent<Image>();
        Gauge.Sprite = sprite.Sprite;
        // With the left half filled, only the art's red quarter and the green below it should
        // show; blue belongs to the part left out.
        Gauge.FillAmount = 0.5f;

        GameObject watcher = scene.CreateObject("Pointer");
        Pointer = watcher.AddComponent<PointerRecorder>();
    }

    public Camera Camera { get; }

    public MeshRenderer Cube { get; }

    public MeshRenderer Cylinder { get; }

    public SpriteRenderer Sprite { get; }

    public TextLabel3D Label { get; }

    public Image Panel { get; }

    public UiText Score { get; }

    /// <summary>A UI picture (the sprite's art) filled halfway from the left.</summary>
    public Image Gauge { get; }

    public PointerRecorder Pointer { get; }

    /// <summary>
    /// The object gets no parent, so its local scale is also its size factor in the world.
    /// Returning the renderer lets a test reach the mesh and the material without searching the
    /// scene.
    /// </summary>
    private static MeshRenderer Mesh(Scene scene, string name, PrimitiveMesh shape, Vector3 position, Vector3 scale, Color color)
    {
        GameObject go = scene.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = shape;
        renderer.Material.Color = color;
        return renderer;
    }
}
