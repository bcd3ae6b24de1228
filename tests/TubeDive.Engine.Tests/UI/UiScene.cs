using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Input;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;

namespace TubeDive.Engine.Tests.UI;

/// <summary>
/// A headless host with one canvas (sort order 0) and helpers that build UI objects the way a
/// scene builder does. Positions are in canvas units from the canvas centre unless said otherwise.
/// </summary>
internal sealed class UiScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public UiScene(int width = 1080, int height = 1920)
    {
        Backend = new HeadlessBackend(width, height);
        Host = new GameHost(Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        Canvas = AddCanvas("Canvas", 0);
    }

    public GameHost Host { get; }

    public HeadlessBackend Backend { get; }

    public ScriptedInput Script => Backend.Script;

    public UiSystem UI => Host.UI;

    public Canvas Canvas { get; }

    public Transform Root => Canvas.Transform;

    public Canvas AddCanvas(string name, int sortOrder)
    {
        var go = Host.SceneManager.ActiveScene.CreateObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element pinned to the parent's centre, its pivot in its middle.</summary>
    public RectTransform Element(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var go = Host.SceneManager.ActiveScene.CreateObject(name, parent ?? Root);
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public Image AddImage(string name, Vector2 position, Vector2 size, Transform? parent = null) =>
        Element(name, position, size, parent).GameObject.AddComponent<Image>();

    /// <summary>A button with a background image; <paramref name="clicks"/> counts its clicks.</summary>
    public Button AddButton(string name, Vector2 position, Vector2 size, List<string> clicks, Transform? parent = null)
    {
        var image = AddImage(name, position, size, parent);
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>The screen point of a canvas point given from the canvas centre.</summary>
    public Vector2 Screen(Vector2 fromCentre)
    {
        float scale = Canvas.ScaleFactor;
        return new Vector2(Backend.ScreenWidth * 0.5f, Backend.ScreenHeight * 0.5f) + (fromCentre * scale);
    }

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public void Click(Vector2 screenPoint)
    {
        Script.Click(screenPoint);
        Step();
    }

    public void Press(Vector2 screenPoint)
    {
        Script.PointerDown(screenPoint);
        Step();
    }

    public void Move(Vector2 screenPoint)
    {
        Script.PointerMove(screenPoint);
        Step();
    }

    public void Release()
    {
        Script.PointerUp();
        Step();
    }

    public List<UiDrawItem> Draws() => UI.BuildDrawList().ToArray().ToList();

    public static void Near(RectangleF expected, RectangleF actual, float tolerance = 1e-3f)
    {
        if (MathF.Abs(expected.X - actual.X) > tolerance || MathF.Abs(expected.Y - actual.Y) > tolerance
            || MathF.Abs(expected.Width - actual.Width) > tolerance || MathF.Abs(expected.Height - actual.Height) > tolerance)
        {
            Assert.Fail($"Expected {expected} but got {actual}.");
        }
    }

    public void Dispose() => Host.Dispose();
}
