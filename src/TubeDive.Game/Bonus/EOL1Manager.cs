using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Flow;

namespace TubeDive.Game.Bonus;

/// <summary>Works out the five ladder multipliers of a level when it starts.</summary>
public sealed class EOL1Manager : Component
{
    public const int StepCount = 5;

    /// <summary>The multipliers of the very first level, fixed so a new player always sees the same ladder.</summary>
    public static readonly float[] FirstLevelMultipliers = { 1.1f, 1.2f, 1.3f, 1.5f, 1.6f };

    // Per step: growth every three levels, base, and share of the random bonus from level 9.
    private static readonly float[] Growth = { 0.3f, 0.6f, 0.8f, 1.0f, 1.2f };
    private static readonly float[] Base = { 1.0f, 1.2f, 1.4f, 1.6f, 1.8f };
    private static readonly float[] BonusShare = { 0.25f, 0.25f, 0.3f, 0.3f, 0.45f };

    /// <summary>The steps in order; the first five receive multipliers.</summary>
    public List<Ladder> ladders = new();

    /// <summary>The player's level number, read when the level starts.</summary>
    public int level;

    protected override void Start()
    {
        level = CurrentLevel();
        CalculatorMultiplier();
    }

    public void CalculatorMultiplier()
    {
        if (CurrentLevel() == 1)
        {
            for (int i = 0; i < StepCount; i++)
            {
                if (!HasStep(i))
                {
                    return;
                }

                ladders[i].Multiplier = FirstLevelMultipliers[i];
            }

            return;
        }

        for (int i = 0; i < StepCount; i++)
        {
            float r = Random.Range(0.7f, 1.0f);
            int k = (level - 2) / 3;
            float e = (k * Growth[i]) + Base[i];
            float f = Mul() * BonusShare[i];
            float value = (float)Math.Round((double)(e + (r * f * e)), 2, MidpointRounding.ToEven);
            if (!HasStep(i))
            {
                return;
            }

            ladders[i].Multiplier = value;
        }
    }

    /// <summary>1 from level 9 on (the random bonus is on), else 0.</summary>
    public float Mul() => level >= 9 ? 1f : 0f;

    private static int CurrentLevel() => DBController.Instance?.CURRENT_LEVEL ?? 1;

    private bool HasStep(int i)
    {
        if (i < ladders.Count)
        {
            return true;
        }

        Log.Error($"{Name}: has {ladders.Count} ladder steps, needs {StepCount}; the rest keep their multipliers.");
        return false;
    }
}
