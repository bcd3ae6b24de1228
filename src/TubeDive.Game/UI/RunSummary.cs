using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;
using TubeDive.Game.Flow;

namespace TubeDive.Game.UI;

/// <summary>
/// The run's summary under the complete screen's button: the final stack, the depth the dive
/// reached and the creatures met on the way down, each counting up from 0 as the screen opens,
/// with the met creatures' pictures popping in as their count passes them. One tween drives it
/// all, and the numbers come from a table of texts, so the count-up allocates nothing a frame.
/// </summary>
public sealed class RunSummary : Component
{
    /// <summary>Seconds the numbers take to count up to their ends.</summary>
    public const float CountUpTime = 1f;

    /// <summary>The share of the count-up over which the summary fades in.</summary>
    public const float FadeInShare = 0.25f;

    /// <summary>The summary's own alpha (fades it in as a whole); set by the scene builder.</summary>
    public CanvasGroup? group;

    /// <summary>The final stack's number; set by the scene builder.</summary>
    public Text? stackText;

    /// <summary>The depth reached; set by the scene builder.</summary>
    public Text? depthText;

    /// <summary>The number of creatures met; set by the scene builder.</summary>
    public Text? creaturesText;

    /// <summary>The picture slots of the met creatures, left to right, each inside a cell of its own that pops in. Set by the scene builder.</summary>
    public Image[] creaturePictures = Array.Empty<Image>();

    /// <summary>Shown in the last cell when more creatures were met than there are slots ("+3"); set by the scene builder.</summary>
    public Text? moreCreaturesText;

    /// <summary>Distance between the centres of neighbouring picture cells; the cells in use are centred under the numbers. Set by the scene builder.</summary>
    public float picturePitch = 110f;

    private int _stackEnd;
    private int _depthEnd;
    private int _creaturesEnd;

    /// <summary>Pictures shown (the rest, if any, are counted in the last cell).</summary>
    private int _picturesShown;

    private int _stackShown = -1;
    private int _depthShown = -1;
    private int _creaturesShown = -1;

    private float _progress;

    /// <summary>The final stack the count-up ends at.</summary>
    public int StackEnd => _stackEnd;

    /// <summary>The depth the count-up ends at.</summary>
    public int DepthEnd => _depthEnd;

    /// <summary>The creature count the count-up ends at.</summary>
    public int CreaturesEnd => _creaturesEnd;

    /// <summary>How far the count-up has come, 0 to 1.</summary>
    public float Progress => _progress;

    /// <summary>
    /// Takes the run's numbers and shows the summary at its start: hidden, every number at 0
    /// and no picture in. <paramref name="dive"/> may be null (no dive was recorded): its
    /// numbers are 0 then.
    /// </summary>
    public void Prepare(int finalStack, DiveRecord? dive)
    {
        Tweens.KillById(this);
        _stackEnd = Math.Max(0, finalStack);
        _depthEnd = dive?.DepthReached ?? 0;
        _creaturesEnd = dive?.CreaturesMet ?? 0;

        int slots = creaturePictures.Length;
        _picturesShown = _creaturesEnd <= slots ? _creaturesEnd : Math.Max(0, slots - 1);
        int more = _creaturesEnd - _picturesShown;
        for (int i = 0; i < slots; i++)
        {
            var picture = creaturePictures[i];
            picture.Sprite = dive != null && i < _picturesShown ? dive.MetPictures[i] : null;
            picture.Enabled = picture.Sprite != null;

            // With more creatures than slots the last cell carries the "+N" instead of a picture.
            Cell(picture).GameObject.SetActive(i < _picturesShown || (i == slots - 1 && more > 0));
        }

        int cells = Math.Min(_creaturesEnd, slots);
        for (int i = 0; i < slots; i++)
        {
            if (Cell(creaturePictures[i]).GameObject.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2((i - ((cells - 1) * 0.5f)) * picturePitch, rect.AnchoredPosition.Y);
            }
        }

        if (moreCreaturesText != null)
        {
            moreCreaturesText.Value = more > 0 ? "+" + NumberTexts.Of(more) : string.Empty;
        }

        _stackShown = -1;
        _depthShown = -1;
        _creaturesShown = -1;
        Apply(0f);
    }

    /// <summary>Fades the summary in and counts every number up from 0 over <see cref="CountUpTime"/>.</summary>
    public void CountUp()
    {
        Tweens.KillById(this);
        Tweens.To(GameObject, this, static s => s._progress, static (s, p) => s.Apply(p), 1f, CountUpTime)
            .SetEase(Ease.Linear)
            .SetId(this);
    }

    /// <summary>Stops a count-up where it stands (the screen is closing).</summary>
    public void Stop() => Tweens.KillById(this);

    /// <summary>The summary at <paramref name="progress"/> (0 to 1) through its count-up.</summary>
    private void Apply(float progress)
    {
        _progress = Math.Clamp(progress, 0f, 1f);
        if (group != null)
        {
            group.Alpha = Math.Min(1f, _progress / FadeInShare);
        }

        // Quick at first, slowing into the end; the end itself is exact.
        float eased = _progress >= 1f ? 1f : Easing.Evaluate(Ease.OutQuad, _progress);
        Write(stackText, Count(_stackEnd, eased), ref _stackShown);
        Write(depthText, Count(_depthEnd, eased), ref _depthShown);
        float creatures = _creaturesEnd * eased;
        Write(creaturesText, Count(_creaturesEnd, eased), ref _creaturesShown);

        // Each cell pops in as the count passes it (the "+N" cell as the count passes the pictures).
        int slots = creaturePictures.Length;
        for (int i = 0; i < slots; i++)
        {
            float scale = Math.Clamp(creatures - i, 0f, 1f);
            Cell(creaturePictures[i]).LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private static int Count(int end, float eased) => eased >= 1f ? end : (int)(end * eased);

    private static void Write(Text? text, int value, ref int shown)
    {
        if (text == null || value == shown)
        {
            return;
        }

        shown = value;
        text.Value = NumberTexts.Of(value);
    }

    private static Transform Cell(Image picture) => picture.Transform.Parent ?? picture.Transform;
}
