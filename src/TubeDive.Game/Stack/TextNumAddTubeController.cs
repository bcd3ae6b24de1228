using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;

namespace TubeDive.Game.Stack;

/// <summary>
/// The floating "+1" beside the character: each time the pool hands it out it rises up and to
/// the side for two seconds, then switches itself off and so returns to the pool.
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

    private Tween? _rise;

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

        _rise = _trans.DoLocalMove(RiseEnd, RiseDuration).OnComplete(this, static c => c.Hide());
    }

    protected override void OnDisable()
    {
        _rise?.Kill();
        _rise = null;
        if (_trans != null)
        {
            _trans.LocalPosition = Vector3.Zero;
        }
    }

    private void Hide() => GameObject.SetActive(false);
}
