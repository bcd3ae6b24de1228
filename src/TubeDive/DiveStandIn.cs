using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;

namespace TubeDive;

/// <summary>
/// Stands in for the end of the dive while the dive scene is still empty: in an autoplay run,
/// once the dive scene has loaded, it asks for the win screen so the bot can press the
/// next-level button. Delete this class when the dive asks for the win screen itself.
/// </summary>
public sealed class DiveStandIn
{
    /// <summary>Delay before the win screen shows, as the dive's end will ask for it.</summary>
    public const float WinScreenDelay = 1.5f;

    private Scene? _handled;

    /// <summary>Called after each frame of an autoplay run.</summary>
    public void AfterFrame(GameHost host)
    {
        var scene = host.SceneManager.ActiveScene;
        if (scene.Name != SceneNames.EOL2 || ReferenceEquals(scene, _handled))
        {
            return;
        }

        var ui = GameManager.Instance?.UiController;
        if (ui == null)
        {
            return;
        }

        _handled = scene;
        ui.ShowWinPopUp(WinScreenDelay);
    }
}
