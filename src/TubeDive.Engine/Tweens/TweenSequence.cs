using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tweens;

/// <summary>
/// Tweens played one after another as a single tween: each step starts when the one before it
/// ends (its own delay, loops and easing kept), and pausing, completing or killing the sequence
/// does the same to the step under way. Its length is the sum of the steps' lengths. The
/// sequence's own easing warps its clock; the steps only ever run forward, so an easing that
/// turns back holds them at the furthest point reached. A sequence plays once.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly Tween[] _steps;
    private int _current;
    private double _givenToCurrent;
    private double _handedOut;

    internal TweenSequence(GameObject? owner, Tween[] steps)
        : base(owner, LengthOf(steps))
    {
        _steps = (Tween[])steps.Clone();
        foreach (Tween step in _steps)
        {
            step.Sequence = this;
        }

        SetEase(Ease.Linear);
    }

    /// <summary>The steps in playing order.</summary>
    public IReadOnlyList<Tween> Steps => _steps;

    private protected override void CheckLoops(int loops)
    {
        if (loops != 1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "A sequence plays its steps once.");
        }
    }

    private protected override void ReadStart()
    {
    }

    private protected override void Apply(float eased)
    {
        if (eased >= 1f)
        {
            FinishSteps();
            return;
        }

        double target = eased * (double)Duration;
        while (_current < _steps.Length && _handedOut < target)
        {
            Tween step = _steps[_current];
            double left = step.TotalLength - _givenToCurrent;
            if (!step.IsAlive || left <= 0.0)
            {
                EndCurrent(step);
                continue;
            }

            double give = Math.Min(left, target - _handedOut);
            step.Advance((float)give);
            _givenToCurrent += give;
            _handedOut += give;
            if (_givenToCurrent >= step.TotalLength)
            {
                EndCurrent(step);
            }
        }
    }

    private static float LengthOf(Tween[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        double length = 0.0;
        var seen = new HashSet<Tween>(ReferenceEqualityComparer.Instance);
        foreach (Tween step in steps)
        {
            ArgumentNullException.ThrowIfNull(step, nameof(steps));
            if (float.IsInfinity(step.TotalLength))
            {
                throw new ArgumentException("A step of a sequence must end: it cannot loop for ever.", nameof(steps));
            }

            if (step.Sequence != null || !seen.Add(step))
            {
                throw new ArgumentException("A tween can be a step of one sequence, once.", nameof(steps));
            }

            length += step.TotalLength;
        }

        return (float)length;
    }

    /// <summary>Rounding may leave a step a hair short of its end: finish it exactly.</summary>
    private void EndCurrent(Tween step)
    {
        if (step.IsAlive)
        {
            step.Complete();
        }

        _current++;
        _givenToCurrent = 0.0;
    }

    private void FinishSteps()
    {
        while (_current < _steps.Length)
        {
            EndCurrent(_steps[_current]);
        }

        _handedOut = Duration;
    }
}
