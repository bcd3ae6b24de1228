namespace TubeDive.Game.Bot;

/// <summary>
/// A delay line for the bot's plans: what it decided from the road at each moment, handed back
/// <see cref="Delay"/> seconds later, the way a player acts on what the road looked like a
/// moment ago. With no delay a plan comes back at once. Allocates nothing after construction.
/// </summary>
public sealed class ReactionDelay
{
    /// <summary>Plans kept; at 60 frames a second this holds several seconds.</summary>
    public const int Capacity = 512;

    private readonly float[] _times = new float[Capacity];
    private readonly float[] _plans = new float[Capacity];
    private int _newest = -1;
    private int _count;

    public ReactionDelay(float delay) => Delay = MathF.Max(delay, 0f);

    /// <summary>Seconds between seeing the road and acting on it.</summary>
    public float Delay { get; }

    /// <summary>Forgets every plan and holds <paramref name="plan"/> from <paramref name="time"/> on.</summary>
    public void Reset(float time, float plan)
    {
        _count = 0;
        _newest = -1;
        Add(time, plan);
    }

    /// <summary>Records the plan made at <paramref name="time"/>.</summary>
    public void Add(float time, float plan)
    {
        _newest = (_newest + 1) % Capacity;
        _times[_newest] = time;
        _plans[_newest] = plan;
        if (_count < Capacity)
        {
            _count++;
        }
    }

    /// <summary>
    /// The plan to act on at <paramref name="now"/>: the newest one made at least <see cref="Delay"/>
    /// ago, or the oldest kept when none is that old yet.
    /// </summary>
    public float Acted(float now)
    {
        if (_count == 0)
        {
            return 0f;
        }

        float seen = now - Delay;
        int index = _newest;
        for (int i = 0; i < _count; i++)
        {
            if (_times[index] <= seen)
            {
                return _plans[index];
            }

            index = index == 0 ? Capacity - 1 : index - 1;
        }

        // Nothing is old enough: keep to the first plan of the run.
        return _plans[(_newest - _count + 1 + Capacity) % Capacity];
    }
}
