namespace TubeDive.Game.Bot;

/// <summary>
/// How well the bot plays: how it reads the road and how its finger moves. Every skill acts
/// through the same scripted pointer; only the seeing and the hand differ.
/// </summary>
/// <param name="Name">The name given on the command line and written in the report.</param>
/// <param name="ReactionDelay">Seconds between seeing the road and steering for it.</param>
/// <param name="Finger">How the finger moves; null for a finger that is exactly where it is wanted.</param>
/// <param name="IgnoresStackObstacles">Pays no heed to what passes above the character's head (it can only hit the stack).</param>
/// <param name="PickupGreed">How strongly it goes for a pickup of the kind it carries, 1 as the perfect bot does.</param>
/// <param name="WrongKindCaution">How much a pickup of the other kind puts it off, 1 for fully.</param>
/// <param name="MisreadChance">The share of obstacles whose width it misjudges.</param>
/// <param name="MaxMisread">The most it thinks a misjudged obstacle narrower on each side, in world units.</param>
/// <param name="SlipsPerMinute">How often it drifts to a neighbouring line by mistake.</param>
/// <param name="SlipSize">How far such a slip takes it, at most, in world units.</param>
public sealed record BotSkill(
    string Name,
    float ReactionDelay,
    FingerSettings? Finger,
    bool IgnoresStackObstacles,
    float PickupGreed,
    float WrongKindCaution,
    float MisreadChance,
    float MaxMisread,
    float SlipsPerMinute,
    float SlipSize)
{
    /// <summary>Sees everything at once and points exactly: the bot as it always played.</summary>
    public static readonly BotSkill Perfect = new("perfect", 0f, null, false, 1f, 1f, 0f, 0f, 0f, 0f);

    /// <summary>An attentive player: a quarter-second behind the road, a human finger, a misjudgement now and then.</summary>
    public static readonly BotSkill Good = new("good", 0.25f, new FingerSettings(1.6f, 0.6f, 16f, 150f), false, 1f, 1f, 0.25f, 0.35f, 6f, 1.2f);

    /// <summary>
    /// A careless player: half a second behind, goes for pickups (of any kind, nearly) and never
    /// looks up at what can only hit the stack; misjudges more often and further than a good one.
    /// </summary>
    public static readonly BotSkill Careless = new("careless", 0.5f, new FingerSettings(1.2f, 0.5f, 12f, 100f), true, 1.5f, 0.3f, 0.4f, 0.45f, 10f, 1.2f);

    /// <summary>The skills from best to worst.</summary>
    public static IReadOnlyList<BotSkill> All { get; } = new[] { Perfect, Good, Careless };

    /// <summary>The names accepted by <see cref="TryParse"/>, for messages.</summary>
    public static string Names => "perfect, good or careless";

    /// <summary>The skill called <paramref name="name"/> (as written on the command line); false for any other name.</summary>
    public static bool TryParse(string? name, out BotSkill skill)
    {
        foreach (var candidate in All)
        {
            if (string.Equals(candidate.Name, name, StringComparison.Ordinal))
            {
                skill = candidate;
                return true;
            }
        }

        skill = Perfect;
        return false;
    }
}
