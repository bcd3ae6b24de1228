using System.Collections;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;

namespace TubeDive.Game.UI;

/// <summary>
/// The rating panel put in front of a result screen: the player picks a star, may write a
/// comment, and submits or closes. Whichever way it is left, the pending action runs once,
/// after the panel has slid out.
/// <para>
/// The stars and the submit button work from the first frame of the opening slide: a submit
/// pressed while the panel is still coming in is kept (the button goes unready at once, as
/// after any press) and sent the moment the slide ends, so a quick player's press is never
/// lost to a button that looked ready.
/// </para>
/// </summary>
public sealed class InAppReviewHub : Component
{
    /// <summary>Shown position of the sliding panel.</summary>
    public const float ShownY = 446f;

    /// <summary>Hidden position of the sliding panel.</summary>
    public const float HiddenY = -550f;

    /// <summary>The sliding panel; set by the scene builder.</summary>
    public RectTransform? main;

    /// <summary>The player's comment; set by the scene builder.</summary>
    public InputField? feedback;

    private bool isTransforming;

    private int star;

    /// <summary>The submit button; set by the scene builder.</summary>
    public Button? submitBtn;

    /// <summary>The star images, left to right; set by the scene builder.</summary>
    public List<Image> stars = new();

    /// <summary>The filled star picture; set by the scene builder.</summary>
    public Sprite? fullStar;

    /// <summary>The empty star picture; set by the scene builder.</summary>
    public Sprite? emptyStar;

    private bool isSubmiting;

    /// <summary>Submit was pressed during the opening slide; it is sent when the slide ends.</summary>
    private bool submitPending;

    private Action? action;

    /// <summary>True from <see cref="Close"/> until the closing slide ends: a second close is ignored.</summary>
    private bool isClosing;

    /// <summary>True while the panel slides in or out.</summary>
    public bool IsTransforming => isTransforming;

    /// <summary>The chosen rating: 0 for none, else 1 up to the number of stars.</summary>
    public int Star => star;

    /// <summary>Shows the panel; <paramref name="action"/> runs once it has closed again.</summary>
    public void Open(Action? action)
    {
        Log.Info("Show");
        Tweens.KillById(this);

        // Opened again before the last opening has closed: both actions still run once, in turn.
        this.action = this.action == null ? action : this.action + action;
        star = 0;
        isClosing = false;
        DropPendingSubmit();
        if (submitBtn != null)
        {
            submitBtn.Interactable = false;
        }

        // The stars show no choice, like the rating itself, whatever the last opening left.
        for (int i = 0; i < stars.Count; i++)
        {
            stars[i].Sprite = emptyStar;
        }

        GameObject.SetActive(true);
        if (feedback != null)
        {
            feedback.Text = string.Empty;
        }

        isTransforming = true;
        if (main == null)
        {
            OnOpened();
            return;
        }

        main.DoAnchorPosY(ShownY, 0.3f).SetId(this).OnComplete(this, static s => s.OnOpened());
    }

    /// <summary>A star press: chooses rating <paramref name="index"/> + 1.</summary>
    public void OnStarClick(int index)
    {
        if (isSubmiting)
        {
            return;
        }

        if (submitBtn != null)
        {
            submitBtn.Interactable = true;
        }

        star = index + 1;
        for (int i = 0; i < stars.Count; i++)
        {
            stars[i].Sprite = i <= index ? fullStar : emptyStar;
        }
    }

    /// <summary>The submit press: sends the rating and comment, then closes.</summary>
    public void OnSubmitClicked()
    {
        if (isSubmiting || isClosing || star == 0)
        {
            return;
        }

        isSubmiting = true;
        if (submitBtn != null)
        {
            submitBtn.Interactable = false;
        }

        if (isTransforming)
        {
            // Still sliding in: OnOpened sends it.
            submitPending = true;
            return;
        }

        StartCoroutine(Submit());
    }

    /// <summary>The close button: closes unless the panel is moving or a submission is closing it already.</summary>
    public void OnClose()
    {
        if (!isTransforming && !isSubmiting)
        {
            Close();
        }
    }

    /// <summary>Slides the panel out, hides it, then runs the pending action.</summary>
    public void Close()
    {
        if (isClosing || !GameObject.ActiveSelf)
        {
            return;
        }

        isClosing = true;
        DropPendingSubmit();
        Tweens.KillById(this);
        isTransforming = true;
        if (main == null)
        {
            OnClosed();
            return;
        }

        main.DoAnchorPosY(HiddenY, 0.3f).SetId(this).OnComplete(this, static s => s.OnClosed());
    }

    private IEnumerator Submit()
    {
        yield return null;
        Log.Info("Vao do submit");
        new APIController().SendFeedback(star, feedback?.Text ?? string.Empty, OnFeedbackAnswer);
        isSubmiting = false;
        Close();
    }

    private static void OnFeedbackAnswer(string? error, ResBase? result)
    {
        _ = result;
        if (error != null)
        {
            Log.Info(error);
            return;
        }

        var db = DBController.Instance;
        if (db != null)
        {
            db.IS_REVIEW = true;
        }
    }

    private void OnOpened()
    {
        isTransforming = false;
        if (submitPending)
        {
            submitPending = false;
            StartCoroutine(Submit());
        }
    }

    /// <summary>A submit kept from the opening slide is dropped when the panel closes or opens again first.</summary>
    private void DropPendingSubmit()
    {
        if (submitPending)
        {
            submitPending = false;
            isSubmiting = false;
        }
    }

    private void OnClosed()
    {
        isClosing = false;
        isTransforming = false;
        GameObject.SetActive(false);
        var pending = action;
        action = null;
        pending?.Invoke();
    }
}
