using System.Numerics;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;

namespace TubeDive.Game.UI;

/// <summary>
/// The HUD's score: the count it shows and the punch that greets each new one. A punch cut
/// short by the next pickup goes on up from where it stood, but always comes back down to the
/// scale the label was built at, so a burst of pickups never leaves the score enlarged.
/// </summary>
internal sealed class ScorePunch
{
    private Text? _label;

    private Tween? _tween;

    private int _shown = int.MinValue;

    // The label's scale as built, taken before its first punch: every punch comes back to it.
    private Vector3 _rest;
    private bool _hasRest;

    // Where the running punch started: the rest scale, or wherever a cut-short punch left it.
    private Vector3 _from;

    /// <summary>The punch while it runs; null at rest.</summary>
    public Tween? Running => _tween;

    /// <summary>Writes <paramref name="count"/> on <paramref name="label"/> and punches it, cutting short a running punch.</summary>
    public void Show(Text label, int count, TweenManager tweens)
    {
        _tween?.Kill();
        _tween = null;
        if (count != _shown)
        {
            _shown = count;
            label.Value = NumberTexts.Of(count);
        }

        var transform = label.Transform;
        if (!_hasRest)
        {
            _rest = transform.LocalScale;
            _hasRest = true;
        }

        _label = label;
        _from = transform.LocalScale;
        _tween = tweens.To(label.GameObject, this, static _ => 0f, static (s, progress) => s.Apply(progress), 1f, 2f * PlayScreenController.PunchHalfTime)
            .SetEase(Ease.Linear)
            .OnComplete(this, static s => s._tween = null);
    }

    /// <summary>
    /// The label's scale at <paramref name="progress"/> (0 to 1) through a punch: eased out on
    /// the way up and in on the way down, which from the rest scale is the same curve as a
    /// there-and-back of the default easing.
    /// </summary>
    private void Apply(float progress)
    {
        if (_label == null)
        {
            return;
        }

        Vector3 peak = _rest * PlayScreenController.PunchScale;
        Vector3 scale;
        if (progress >= 1f)
        {
            scale = _rest;
        }
        else if (progress < 0.5f)
        {
            scale = Vector3.Lerp(_from, peak, Easing.Evaluate(Ease.OutQuad, progress * 2f));
        }
        else
        {
            scale = Vector3.Lerp(peak, _rest, Easing.Evaluate(Ease.InQuad, (progress * 2f) - 1f));
        }

        _label.Transform.LocalScale = scale;
    }
}
