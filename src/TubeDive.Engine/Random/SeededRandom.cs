using System.Numerics;

namespace TubeDive.Engine.Random;

/// <summary>
/// A deterministic random source: the same seed gives the same numbers on every machine
/// (our own xorshift generator, so it does not depend on the runtime's choice of algorithm).
/// </summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong _state;

    public SeededRandom(int seed)
    {
        // SplitMix64 spreads small seeds over the whole state; the state must never be 0.
        ulong z = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        _state = z ^ (z >> 31);
        if (_state == 0)
        {
            _state = 0x2545F4914F6CDD1DUL;
        }
    }

    /// <summary>A source with a fresh unpredictable seed, for normal play.</summary>
    public static SeededRandom FromEntropy() => new(System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue));

    private ulong NextULong()
    {
        // xorshift64*
        ulong x = _state;
        x ^= x >> 12;
        x ^= x << 25;
        x ^= x >> 27;
        _state = x;
        return unchecked(x * 0x2545F4914F6CDD1DUL);
    }

    /// <summary>A double in [0, 1).</summary>
    private double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        ulong span = (ulong)((long)maxExclusive - minInclusive);

        // Rejection keeps every value equally likely.
        ulong limit = ulong.MaxValue - (ulong.MaxValue % span);
        ulong r;
        do
        {
            r = NextULong();
        }
        while (r >= limit);

        return (int)(minInclusive + (long)(r % span));
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive)
        {
            return minInclusive;
        }

        // 24 random bits over [0, 1] inclusive of both ends.
        float t = (NextULong() >> 40) / (float)((1 << 24) - 1);
        float v = minInclusive + ((maxInclusive - minInclusive) * t);
        return v > maxInclusive ? maxInclusive : v;
    }

    public float Value => Range(0f, 1f);

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(
                    (float)((NextDouble() * 2.0) - 1.0),
                    (float)((NextDouble() * 2.0) - 1.0),
                    (float)((NextDouble() * 2.0) - 1.0));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }
}
