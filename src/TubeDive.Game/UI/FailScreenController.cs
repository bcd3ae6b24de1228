using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;

namespace TubeDive.Game.UI;

/// <summary>
/// The level-failed screen: opening it ends the lost attempt; its try-again button reloads the
/// level scene for another go.
/// </summary>
public sealed class FailScreenController : Component
{
    /// <summary>The full-screen black backdrop; set by the scene builder.</summary>
    public Image? bg;

    /// <summary>The title picture; set by the scene builder.</summary>
    public Image? losingTitle;

    /// <summary>The try-again button, bound to <see cref="RestartLevel"/>; set by the scene builder.</summary>
    public Transform? tryAgainButton;

    private Action? pendingAction;

    private bool isOpen;

    /// <summary>True from <see cref="Show"/> until <see cref="Close"/> begins.</summary>
    public bool IsOpen => isOpen;

    /// <summary>Ends the lost attempt and opens the screen.</summary>
    public void Show()
    {
        GameManager.Instance?.SetFailGame();
        Tweens.KillById(this);
        pendingAction = null;
        if (bg != null)
        {
            bg.Color = new Color(0f, 0f, 0f, 0f);
        }

        if (losingTitle != null)
        {
            losingTitle.Color = Color.Clear;
        }

        if (tryAgainButton != null)
        {
            tryAgainButton.LocalScale = Vector3.Zero;
        }

        GameObject.SetActive(true);
        isOpen = true;
        if (bg != null)
        {
            bg.DoFade(0.8f, 0.5f).SetId(this).OnComplete(this, static s => s.OnDimmed());
        }
        else
        {
            OnDimmed();
        }

        AudioController.Instance?.PlaySound(SoundName.Sound_Fail, false);
    }

    /// <summary>The try-again button: once per opening, closes the screen and reloads the level scene.</summary>
    public void RestartLevel()
    {
        if (!isOpen)
        {
            return;
        }

        AudioController.Instance?.PlaySound(SoundName.Sound_Click, false);
        Close(Reload);
    }

    /// <summary>Takes the screen out, deactivates it, then runs <paramref name="action"/>.</summary>
    public void Close(Action? action)
    {
        isOpen = false;

        // The opening's tweens would fight the closing ones over the same title and button.
        Tweens.KillById(this);
        pendingAction = action;
        bg?.DoFade(0f, 0.5f).SetId(this);
        if (losingTitle != null)
        {
            losingTitle.Transform.DoScale(Vector3.Zero, 0.5f).SetId(this);
            losingTitle.DoColor(Color.Black, 0.5f).SetId(this);
        }

        if (tryAgainButton == null)
        {
            OnClosed();
            return;
        }

        tryAgainButton.DoScale(Vector3.Zero, 0.5f).SetId(this).OnComplete(this, static s => s.OnClosed());
    }

    private void OnDimmed()
    {
        if (losingTitle != null)
        {
            losingTitle.Transform.DoScale(Vector3.One, 0.5f).SetId(this);
            losingTitle.DoColor(Color.White, 0.5f).SetId(this);
        }

        tryAgainButton?.DoScale(Vector3.One, 0.5f).SetId(this);
    }

    private void OnClosed()
    {
        GameObject.SetActive(false);
        var action = pendingAction;
        pendingAction = null;
        action?.Invoke();
    }

    private void Reload() => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
}
