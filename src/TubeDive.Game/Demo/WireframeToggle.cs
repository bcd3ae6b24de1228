using TubeDive.Engine.Input;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Demo;

/// <summary>W draws the scene's meshes as the edges of their triangles, and back; the caption says which.</summary>
public sealed class WireframeToggle : Component
{
    /// <summary>Set by the scene builder: the caption whose line starts with the state.</summary>
    public FrameTimeCaption? figures;

    /// <summary>Set by the scene builder: what the line says before the state.</summary>
    public string prefix = string.Empty;

    protected override void Awake() => Show();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.W))
        {
            Host.Rendering.Settings.Wireframe = !Host.Rendering.Settings.Wireframe;
            Show();
        }
    }

    private void Show()
    {
        if (figures != null)
        {
            figures.prefix = $"{prefix}W wireframe {(Host.Rendering.Settings.Wireframe ? "on" : "off")}   ";
        }
    }
}
