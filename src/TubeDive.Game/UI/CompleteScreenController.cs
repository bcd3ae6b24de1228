using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;

namespace TubeDive.Game.UI;

/// <summary>
/// The level-complete screen: the scene dims, the win title and the next-level button come in,
/// and on leaving everything goes back to its authored place for the next win. The button is
/// handled by <see cref="UIController.NextLevelButton"/>.
/// </summary>
public sealed class CompleteScreenController : Component
{
    /// <summary>The full-screen black dimmer; only its alpha changes. Set by the scene builder.</summary>
    public Image? bg;

    /// <summary>The images of the win title; set by the scene builder.</summary>
    public Image[] winTitleImages = Array.Empty<Image>();

    /// <summary>The next-level button; set by the scene builder.</summary>
    public Transform? nextButton;

    private Vector3 titlePosition;

    private Vector3 nextButtonPosition;

    private Tween? bgTween;

    private Action? _onDimmed;

    private Action? _onClosed;

    private bool isOpen;

    /// <summary>True from <see cref="Show"/> until <see cref="Close"/> begins.</summary>
    public bool IsOpen => isOpen;

    /// <summary>Resets the screen, shows it and brings in the title and the button.</summary>
    public void Show()
    {
        bgTween?.Kill();
        if (bg != null)
        {
            bg.Color = new Color(0f, 0f, 0f, 0f);
        }

        if (winTitleImages.Length > 0)
        {
            titlePosition = winTitleImages[0].Transform.LocalPosition;
        }

        if (nextButton != null)
        {
            nextButtonPosition = nextButton.LocalPosition;
            nextButton.LocalScale = Vector3.Zero;
        }

        foreach (var image in winTitleImages)
        {
            image.Color = Color.Clear;
        }

        GameObject.SetActive(true);
        isOpen = true;
        _onDimmed ??= OnDimmed;
        if (bg == null)
        {
            OnDimmed();
            return;
        }

        bgTween = bg.DoFade(0.8f, 0.5f).OnComplete(_onDimmed);
    }

    /// <summary>Takes the title and the button out, clears the dimmer and hides the screen.</summary>
    public void Close()
    {
        isOpen = false;
        bgTween?.Kill();
        foreach (var image in winTitleImages)
        {
            image.DoColor(Color.Clear, 0.5f);
        }

        nextButton?.DoScale(Vector3.Zero, 0.5f);
        _onClosed ??= OnClosed;
        if (bg == null)
        {
            OnClosed();
            return;
        }

        bgTween = bg.DoFade(0f, 0.5f).SetDelay(0.1f).OnComplete(_onClosed);
    }

    private void OnDimmed()
    {
        foreach (var image in winTitleImages)
        {
            image.DoColor(Color.White, 0.5f);
        }

        nextButton?.DoScale(Vector3.One, 0.5f);
    }

    private void OnClosed()
    {
        GameObject.SetActive(false);
        if (winTitleImages.Length > 0)
        {
            winTitleImages[0].Transform.LocalPosition = titlePosition;
        }

        if (nextButton != null)
        {
            nextButton.LocalPosition = nextButtonPosition;
        }
    }
}
