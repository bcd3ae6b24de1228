using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;

namespace TubeDive.Game.UI;

/// <summary>The main screen: the title and the play button, which scale in and out.</summary>
public sealed class MainScreenController : Component
{
    /// <summary>The game title; set by the scene builder.</summary>
    public Transform? title;

    /// <summary>The play button, bound to <see cref="UIController.PlayButton"/>; set by the scene builder.</summary>
    public Transform? playButton;

    private Tween? titleTween;

    private Tween? buttonTween;

    private Action? pendingAction;

    private bool isOpen;

    /// <summary>True from <see cref="Show"/> until <see cref="Close"/> begins.</summary>
    public bool IsOpen => isOpen;

    /// <summary>Activates the screen and scales the title, then the button, in.</summary>
    public void Show()
    {
        titleTween?.Kill();
        buttonTween?.Kill();
        pendingAction = null;
        if (title != null)
        {
            title.LocalScale = Vector3.Zero;
        }

        if (playButton != null)
        {
            playButton.LocalScale = Vector3.Zero;
        }

        GameObject.SetActive(true);
        isOpen = true;
        titleTween = title?.DoScale(Vector3.One, 0.5f);
        buttonTween = playButton?.DoScale(Vector3.One, 0.5f).SetDelay(0.25f);
    }

    /// <summary>Scales the screen out, deactivates it, then runs <paramref name="action"/>.</summary>
    public void Close(Action? action)
    {
        isOpen = false;
        titleTween?.Kill();
        buttonTween?.Kill();
        pendingAction = action;
        titleTween = title?.DoScale(Vector3.Zero, 0.25f);
        if (playButton == null)
        {
            OnClosed();
            return;
        }

        buttonTween = playButton.DoScale(Vector3.Zero, 0.25f).OnComplete(this, static s => s.OnClosed());
    }

    private void OnClosed()
    {
        GameObject.SetActive(false);
        var action = pendingAction;
        pendingAction = null;
        action?.Invoke();
    }
}
