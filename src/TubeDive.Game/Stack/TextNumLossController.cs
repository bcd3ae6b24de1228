using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Stack;

/// <summary>
/// The red "-N" that rises from where a hit cut the stack: it pops in a little large, rises
/// and fades out, then switches itself off. Its path is worked out from the time since it was
/// shown, so a hit costs no tween.
/// </summary>
public sealed class TextNumLossController : Component
{
    /// <summary>How far the label rises over its life, in world units.</summary>
    public const float Rise = 1.8f;

    /// <summary>How long the label shows, in seconds.</summary>
    public const float Life = 1.1f;

    /// <summary>The label's text, set by the scene builder.</summary>
    public TextLabel3D? text;

    private static readonly string[] Texts = new string[64];

    private Transform? _trans;
    private double _shownAt;
    private Vector3 _start;
    private float _alpha = 1f;
    private Vector3 _scale = Vector3.One;

    /// <summary>Whether the label is free to show another hit.</summary>
    public bool IsFree => !GameObject.ActiveSelf;

    /// <summary>When the label was last shown.</summary>
    public double ShownAt => _shownAt;

    /// <summary>The text for a loss of <paramref name="lost"/> tubes: a hyphen and the number.</summary>
    public static string TextFor(int lost)
    {
        if ((uint)lost < (uint)Texts.Length)
        {
            return Texts[lost] ??= "-" + lost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return "-" + lost.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Shows "-<paramref name="lost"/>" at <paramref name="localPosition"/> under the label's parent.</summary>
    public void Show(int lost, Vector3 localPosition, double now)
    {
        var label = text ?? throw new InvalidOperationException("The loss label is missing its text.");
        _trans ??= Transform;
        label.Text = TextFor(lost);
        _shownAt = now;
        _start = localPosition;
        GameObject.SetActive(true);
        Place(now);
    }

    protected override void Awake()
    {
        _trans = Transform;
        _scale = _trans.LocalScale;
        if (text != null)
        {
            _alpha = text.Color.A;
        }
    }

    protected override void Update() => Place(Time.TimeAsDouble);

    private void Place(double now)
    {
        float t = (float)((now - _shownAt) / Life);
        var trans = _trans!;
        if (t >= 1f)
        {
            trans.LocalScale = _scale;
            GameObject.SetActive(false);
            return;
        }

        if (t < 0f)
        {
            t = 0f;
        }

        float eased = 1f - ((1f - t) * (1f - t));
        trans.LocalPosition = _start + new Vector3(0f, Rise * eased, 0f);

        // A quick pop from 1.5 times the size down to it, then a fade over the second half.
        float pop = t < 0.15f ? 1.5f - (0.5f * (t / 0.15f)) : 1f;
        trans.LocalScale = _scale * pop;
        if (text != null)
        {
            float fade = t < 0.5f ? 1f : 1f - ((t - 0.5f) / 0.5f);
            text.Color = text.Color.WithAlpha(_alpha * fade);
        }
    }
}
