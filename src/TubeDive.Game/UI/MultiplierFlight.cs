using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;

namespace TubeDive.Game.UI;

/// <summary>
/// The ladder multiplier label's flight at the end of the ladders: it shows the multiplier,
/// flies just under the score and, landed, hides again back at home.
/// </summary>
internal sealed class MultiplierFlight
{
    /// <summary>Seconds the label takes to reach the score.</summary>
    public const float FlightTime = 1f;

    /// <summary>How far under the score's centre the label lands.</summary>
    public const float LandingDrop = 5f;

    private Text? _label;

    private Vector3 _home;

    private Tween? _flight;

    /// <summary>Takes where <paramref name="label"/> stands as the home it returns to after each flight.</summary>
    public void TakeHome(Text? label)
    {
        if (label != null)
        {
            _home = label.Transform.LocalPosition;
        }
    }

    /// <summary>Shows "x<paramref name="value"/>" on <paramref name="label"/> and flies it to <paramref name="score"/> (or home without one).</summary>
    public void Fly(Text label, float value, Text? score)
    {
        _label = label;
        label.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", value);
        label.GameObject.SetActive(true);
        _flight?.Kill();
        var target = score != null ? score.Transform.LocalPosition : _home;
        _flight = label.Transform
            .DoLocalMove(new Vector3(target.X, target.Y - LandingDrop, target.Z), FlightTime)
            .OnComplete(this, static s => s.Landed());
    }

    private void Landed()
    {
        _flight = null;
        if (_label == null)
        {
            return;
        }

        _label.GameObject.SetActive(false);
        _label.Transform.LocalPosition = _home;
    }
}
