using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Demo;

/// <summary>A list button's action: opens its demo.</summary>
public sealed class DemoOpener : Component
{
    /// <summary>The demo's scene, set by the list's builder.</summary>
    public int buildIndex;

    public void Open() => SceneManager.LoadScene(buildIndex);
}
