using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Stack;

/// <summary>
/// The floating "+1" beside the character: each time the pool hands it out it rises up and to
/// the side for two seconds, easing out, then switches itself off and so returns to the pool.
/// The rise is worked out from the time since it was handed out, so a pickup taken costs no
/// new tween.
/// </summary>
public sealed class TextNumAddTubeController : Component
{
    /// <summary>Where the label ends its rise, relative to the pool.</summary>
    public static readonly Vector3 RiseEnd = new(1.5f, 5f, 0f);

    /// <summary>How long the rise lasts, in seconds.</summary>
    public const float RiseDuration = 2f;

    /// <summary>The label's text, set by the scene builder; never written by code.</summary>
    public TextLabel3D? text;

    private Transform? _trans;
    private bool _rising;
    private double _shownAt;
    private Vector3 _riseStart;

    protected override void Awake()
    {
        _trans = Transform;
    }

    protected override void OnEnable()
    {
        if (_trans == null)
        {
            return;
        }

        _rising = true;
        _shownAt = Time.AnimationStartTime;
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
    }
}
