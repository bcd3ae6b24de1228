using TubeDive.Game.Stack;

namespace TubeDive.Game.Bot;

/// <summary>What an attempt lost: tubes per kind of obstacle, tubes to wrong pickups, and what knocked the character down.</summary>
public sealed class LevelLosses
{
    private readonly int[] _byKind;

    public LevelLosses(IReadOnlyList<int> byKind, int wrongPickups, ObstacleType? killedBy)
    {
        _byKind = new int[Kinds.Count];
        for (int i = 0; i < _byKind.Length && i < byKind.Count; i++)
        {
            _byKind[i] = byKind[i];
        }

        WrongPickups = wrongPickups;
        KilledBy = killedBy;
    }

    /// <summary>The kinds of obstacle, in the order of their values.</summary>
    public static IReadOnlyList<ObstacleType> Kinds { get; } = Enum.GetValues<ObstacleType>();

    /// <summary>Nothing lost.</summary>
    public static LevelLosses None { get; } = new(Array.Empty<int>(), 0, null);

    /// <summary>Tubes lost to pickups of the wrong kind.</summary>
    public int WrongPickups { get; }

    /// <summary>The kind of obstacle that knocked the character down, if one did.</summary>
    public ObstacleType? KilledBy { get; }

    /// <summary>Tubes lost to all obstacles together.</summary>
    public int ToObstacles
    {
        get
        {
            int sum = 0;
            foreach (int n in _byKind)
            {
                sum += n;
            }

            return sum;
        }
    }

    /// <summary>The books of <paramref name="ledger"/> as they stand.</summary>
    public static LevelLosses From(LossLedger ledger)
    {
        var byKind = new int[Kinds.Count];
        for (int i = 0; i < byKind.Length; i++)
        {
            byKind[i] = ledger.LostTo(Kinds[i]);
        }

        return new LevelLosses(byKind, ledger.WrongPickups, ledger.KilledBy);
    }

    /// <summary>Tubes lost to obstacles of <paramref name="kind"/>.</summary>
    public int LostTo(ObstacleType kind)
    {
        for (int i = 0; i < Kinds.Count; i++)
        {
            if (Kinds[i] == kind)
            {
                return _byKind[i];
            }
        }

        return 0;
    }
}
