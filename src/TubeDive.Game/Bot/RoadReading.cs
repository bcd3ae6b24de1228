using TubeDive.Engine.Random;
using TubeDive.Game.Flow;

namespace TubeDive.Game.Bot;

/// <summary>
/// How a skill reads the road: which obstacles it heeds, how wide it believes each one is, and
/// how much a pickup of the wrong kind puts it off. Misjudged widths are drawn once per level
/// from the bot's seed; reading allocates nothing per frame.
/// </summary>
public sealed class RoadReading
{
    private readonly BotSkill _skill;
    private readonly SeededRandom _random;
    private float[] _narrowing = Array.Empty<float>();

    public RoadReading(BotSkill skill, int seed)
    {
        _skill = skill;
        _random = new SeededRandom(seed);
    }

    /// <summary>
    /// How far ahead obstacles are heeded. A slower skill looks as much further ahead as it walks
    /// in its reaction time: it sees the road as far as anyone, it only acts on it later.
    /// </summary>
    public float ObstacleLookahead => LanePlanner.ObstacleLookahead + (_skill.ReactionDelay * GameConfig.WALKING_SPEED);

    /// <summary>How strongly the bot goes for a pickup of the kind it carries, 1 as the perfect bot does.</summary>
    public float PickupGreed => _skill.PickupGreed;

    /// <summary>How much a pickup of the other kind puts the bot off, 1 for fully.</summary>
    public float WrongKindCaution => _skill.WrongKindCaution;

    /// <summary>Draws the misjudged widths for a level of <paramref name="obstacleCount"/> obstacles.</summary>
    public void Look(int obstacleCount)
    {
        _narrowing = new float[obstacleCount];
        if (_skill.MisreadChance <= 0f || _skill.MaxMisread <= 0f)
        {
            return;
        }

        for (int i = 0; i < obstacleCount; i++)
        {
            if (_random.Value < _skill.MisreadChance)
            {
                _narrowing[i] = _random.Range(0.3f * _skill.MaxMisread, _skill.MaxMisread);
            }
        }
    }

    /// <summary>Whether the bot pays no heed to an obstacle; <paramref name="hitsBody"/> tells one that can reach the character from one that only passes over its head.</summary>
    public bool Ignores(bool hitsBody) => !hitsBody && _skill.IgnoresStackObstacles;

    /// <summary>How much narrower than it is the bot believes obstacle <paramref name="index"/> on each side.</summary>
    public float Narrowing(int index) => index < _narrowing.Length ? _narrowing[index] : 0f;
}
