using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;

namespace TubeDive.Game.UI;

/// <summary>
/// The screen a level scene shows in place of a level file that cannot be played: what is wrong,
/// and a button that moves on to the next level of the order.
/// </summary>
public sealed class LevelErrorScreen : Component
{
    /// <summary>Why the level cannot be played, as the level file loader put it; set by the scene builder.</summary>
    public string error = string.Empty;

    /// <summary>The skip button, bound to <see cref="SkipLevel"/>; set by the scene builder.</summary>
    public Transform? skipButton;

    private bool skipRequested;

    /// <summary>The skip button: once per screen, moves on to the next level of the order.</summary>
    public void SkipLevel()
    {
        if (skipRequested)
        {
            return;
        }

        var manager = GameManager.HasInstance ? GameManager.Instance : null;
        if (manager == null)
        {
            Log.Error("The broken level cannot be skipped: the game manager is missing.");
            return;
        }

        skipRequested = true;
        AudioController.Instance?.PlaySound(SoundName.Sound_Click, false);
        manager.SkipLevel();
    }
}
