using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Stack;

/// <summary>
/// The floating "+1" beside the character: each time the pool hands it out it rises up and to
/// the side for two seconds, easing out, then switches itself off and so returns to the pool.
/// Tubes that follow close behind count up on it (<see cref="CountOneMore"/>): it shows "+2",
/// "+3", ..., pops, and rises on from where it is. The rise is worked out from the time since it
/// was handed out, so a pickup taken costs no new tween.
/// </summary>
public sealed class TextNumAddTubeController : Component
{
    /// <summary>Where the label ends its rise, relative to the pool.</summary>
    public static readonly Vector3 RiseEnd = new(1.5f, 5f, 0f);

    /// <summary>How long the rise lasts, in seconds.</summary>
    public const float RiseDuration = 2f;

    /// <summary>How long the pop at a count lasts, in seconds, and how large it starts.</summary>
    public const float PopDuration = 0.15f;

    public const float PopScale = 1.35f;

    /// <summary>The last part of the rise, as a share of it, over which the label fades out.</summary>
    public const float FadeShare = 0.2f;

    /// <summary>The label's text component, set by the scene builder; only its words change.</summary>
    public TextLabel3D? text;

    private static readonly string[] Texts = new string[100];

    private Transform? _trans;
    private bool _rising;
    private double _shownAt;
    private double _poppedAt = double.NegativeInfinity;
    private Vector3 _riseStart;
    private Vector3 _scale = Vector3.One;
    private float _alpha = 1f;
    private int _count = 1;
    private int _showing;

    /// <summary>Whether the label is on its way up (it goes back to the pool at the end).</summary>
    public bool IsRising => _rising;

    /// <summary>Tubes this showing of the label counts.</summary>
    public int Count => _count;

    /// <summary>Goes up by one each time the pool hands the label out.</summary>
    public int Showing => _showing;

    /// <summary>The words for <paramref name="count"/> tubes: "+" and the number.</summary>
    public static string TextFor(int count)
    {
        if ((uint)count < (uint)Texts.Length)
        {
            return Texts[count] ??= "+" + count.ToString(CultureInfo.InvariantCulture);
        }

        return "+" + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One more tube on this label: the number goes up, the label pops and rises on from where it is.</summary>
    public void CountOneMore()
    {
        if (!_rising || _trans == null)
        {
            return;
        }

        _count = _count < int.MaxValue ? _count + 1 : _count;
        if (text != null)
        {
            text.Text = TextFor(_count);
        }

        _riseStart = _trans.LocalPosition;
        _shownAt = Time.AnimationStartTime;
        _poppedAt = _shownAt;
        Rise();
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

    protected override void OnEnable()
    {
        if (_trans == null)
        {
            return;
        }

        _rising = true;
        _showing++;
        _count = 1;
        if (text != null)
        {
            text.Text = TextFor(1);
        }

        _shownAt = Time.AnimationStartTime;
        _poppedAt = double.NegativeInfinity;
        _riseStart = _trans.LocalPosition;

        // Placed for this frame at once: a copy made just now has its first update next frame.
        Rise();
    }

    protected override void Update()
    {
        if (_rising)
        {
            Rise();
        }
    }

    protected override void OnDisable()
    {
        _rising = false;
        if (_trans != null)
        {
            _trans.LocalPosition = Vector3.Zero;
            _trans.LocalScale = _scale;
        }
    }

    private void Rise()
    {
        double played = Time.TimeAsDouble - _shownAt;
        if (played >= RiseDuration)
        {
            _trans!.LocalPosition = RiseEnd;
            _rising = false;
            GameObject.SetActive(false);
            return;
        }

        // Eased out: quick off the mark, slowing into its end.
        float t = (float)(played / RiseDuration);
        float eased = 1f - ((1f - t) * (1f - t));
        _trans!.LocalPosition = eased == 0f ? _riseStart : _riseStart + ((RiseEnd - _riseStart) * eased);
        if (text != null)
        {
            float fade = t < 1f - FadeShare ? 1f : (1f - t) / FadeShare;
            text.Color = text.Color.WithAlpha(_alpha * fade);
        }

        float popped = (float)(Time.TimeAsDouble - _poppedAt);
        _trans.LocalScale = popped < PopDuration ? _scale * (PopScale - ((PopScale - 1f) * (popped / PopDuration))) : _scale;
    }
}
