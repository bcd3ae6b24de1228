using System.Collections;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.UI;
using TubeDive.Game.Utils;

namespace TubeDive.Game.Flow;

/// <summary>
/// The full-screen black cover between scenes: it fades in before a scene change and clears
/// after one, in about a second whatever the frame rate. A fade ends exactly clear or exactly
/// black; while the cover is clear its image is switched off, so it costs no draw at all.
/// </summary>
public sealed class FadeImageController : Singleton<FadeImageController>
{
    /// <summary>The cover, set by the scene builder; only its colour is changed.</summary>
    public Image? fadeImg;

    /// <summary>Fades the cover out (<paramref name="fadeAway"/>) or in, then calls <paramref name="action"/>.</summary>
    public IEnumerator FadeImage(bool fadeAway, Action? action)
    {
        float alpha = fadeAway ? 1f : 0f;
        SetAlpha(alpha);
        yield return null;

        while (true)
        {
            alpha = fadeAway ? alpha - Time.DeltaTime : alpha + Time.DeltaTime;
            if (fadeAway ? alpha < 0f : alpha > 1f)
            {
                // The last step lands on the end value, not just short of it: a cover left at
                // a sliver of alpha would still be drawn over every frame.
                SetAlpha(fadeAway ? 0f : 1f);
                break;
            }

            SetAlpha(alpha);
            yield return null;
        }

        action?.Invoke();
    }

    /// <summary>Turns the screen black, then calls <paramref name="action"/>.</summary>
    public void Show(Action? action) => StartCoroutine(FadeImage(false, action));

    /// <summary>Clears the cover, then calls <paramref name="action"/>.</summary>
    public void Hide(Action? action) => StartCoroutine(FadeImage(true, action));

    private void SetAlpha(float alpha)
    {
        if (fadeImg != null)
        {
            fadeImg.Color = new Color(0f, 0f, 0f, alpha);
            fadeImg.Enabled = Graphic.IsVisibleAlpha(alpha);
        }
    }
}
