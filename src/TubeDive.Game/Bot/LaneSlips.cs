using TubeDive.Engine.Random;

namespace TubeDive.Game.Bot;

/// <summary>
/// The bot's mistakes of line: now and then it takes a neighbouring line for the one it meant,
/// holds it a moment and comes back. Drawn from its own seeded numbers, so the same seed makes
/// the same mistakes at the same moments.
/// </summary>
public sealed class LaneSlips
{
    /// <summary>The shortest a slip lasts, in seconds.</summary>
    public const float MinHold = 0.3f;

    /// <summary>The longest a slip lasts, in seconds.</summary>
    public const float MaxHold = 0.7f;

    private readonly float _perSecond;
    private readonly float _size;
    private readonly SeededRandom _random;
    private float _offset;
    private float _until;

    public LaneSlips(float perMinute, float size, int seed)
    {
        _perSecond = MathF.Max(perMinute, 0f) / 60f;
        _size = MathF.Max(size, 0f);
        _random = new SeededRandom(seed);
    }

    /// <summary>Slips taken since the bot was made.</summary>
    public int Count { get; private set; }

    /// <summary>Ends any slip under way.</summary>
    public void Clear()
    {
        _offset = 0f;
        _until = 0f;
    }

    /// <summary>How far off the meant line the bot steers at <paramref name="now"/>, after <paramref name="dt"/> seconds more of play.</summary>
    public float Offset(float now, float dt)
    {
        if (_offset != 0f && now >= _until)
        {
            _offset = 0f;
        }

        if (_offset == 0f && _perSecond > 0f && _size > 0f && _random.Value < _perSecond * dt)
        {
            float side = _random.Value < 0.5f ? -1f : 1f;
            _offset = side * _random.Range(0.5f * _size, _size);
            _until = now + _random.Range(MinHold, MaxHold);
            Count++;
        }

        return _offset;
    }
}
