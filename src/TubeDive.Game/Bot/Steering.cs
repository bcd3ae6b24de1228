namespace TubeDive.Game.Bot;

/// <summary>
/// Turns the lines the bot picks into where its finger points, as a skill would: it acts on the
/// line picked a reaction delay ago, slips to a neighbouring line now and then, and moves its
/// finger at a human speed. For the perfect skill the finger is at the line picked this frame.
/// </summary>
public sealed class Steering
{
    private readonly ReactionDelay _delay;
    private readonly LaneSlips _slips;
    private readonly Finger _finger;
    private float _lastTime;

    public Steering(BotSkill skill, int seed)
    {
        Skill = skill;
        _delay = new ReactionDelay(skill.ReactionDelay);
        _slips = new LaneSlips(skill.SlipsPerMinute, skill.SlipSize, unchecked((seed * 7919) + 17));
        _finger = new Finger(skill.Finger);
    }

    public BotSkill Skill { get; }

    /// <summary>The line the bot means to walk at now (after its delay and any slip).</summary>
    public float Wanted { get; private set; }

    /// <summary>Where the finger points now, as the character's goal x.</summary>
    public float FingerX => _finger.X;

    /// <summary>Slips taken so far.</summary>
    public int Slips => _slips.Count;

    /// <summary>Starts a run at game time <paramref name="now"/> with the character at <paramref name="x"/>.</summary>
    public void Begin(float now, float x)
    {
        _delay.Reset(now, x);
        _slips.Clear();
        _finger.Reset(x);
        _lastTime = now;
        Wanted = x;
    }

    /// <summary>
    /// Takes the line <paramref name="planned"/> picked from the road at <paramref name="now"/>
    /// on a road from <paramref name="left"/> to <paramref name="right"/>; returns where the finger points.
    /// </summary>
    public float Step(float planned, float now, float left, float right)
    {
        float dt = MathF.Max(now - _lastTime, 0f);
        _lastTime = now;
        _delay.Add(now, planned);
        float wanted = _delay.Acted(now);
        float slip = _slips.Offset(now, dt);
        if (slip != 0f)
        {
            wanted = MathF.Min(MathF.Max(wanted + slip, left), right);
        }

        Wanted = wanted;
        return _finger.Step(wanted, dt);
    }
}
