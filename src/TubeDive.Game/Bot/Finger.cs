namespace TubeDive.Game.Bot;

/// <summary>
/// Where the bot's finger points, as the character's goal x. With no settings it is exact: the
/// finger is wherever it is told to be. With settings it follows the wanted x like a hand does:
/// a damped spring, capped in speed and acceleration, that overshoots a little and corrects.
/// </summary>
public sealed class Finger
{
    /// <summary>The longest step the spring is integrated over; longer frames are cut into such steps.</summary>
    public const float MaxStep = 1f / 120f;

    private readonly FingerSettings? _settings;
    private float _x;
    private float _speed;

    public Finger(FingerSettings? settings) => _settings = settings;

    /// <summary>The goal x the finger points at now.</summary>
    public float X => _x;

    /// <summary>The finger's sideways speed, in world units per second.</summary>
    public float Speed => _speed;

    /// <summary>Puts the finger at rest at <paramref name="x"/>.</summary>
    public void Reset(float x)
    {
        _x = x;
        _speed = 0f;
    }

    /// <summary>Moves the finger toward <paramref name="wanted"/> for <paramref name="dt"/> seconds; returns where it points.</summary>
    public float Step(float wanted, float dt)
    {
        if (_settings is not FingerSettings s)
        {
            _x = wanted;
            _speed = 0f;
            return _x;
        }

        float omega = 2f * MathF.PI * s.Frequency;
        float left = MathF.Max(dt, 0f);
        while (left > 0f)
        {
            float h = MathF.Min(left, MaxStep);
            left -= h;
            float accel = (omega * omega * (wanted - _x)) - (2f * s.Damping * omega * _speed);
            accel = Math.Clamp(accel, -s.MaxAcceleration, s.MaxAcceleration);
            _speed = Math.Clamp(_speed + (accel * h), -s.MaxSpeed, s.MaxSpeed);
            _x += _speed * h;
        }

        return _x;
    }
}
