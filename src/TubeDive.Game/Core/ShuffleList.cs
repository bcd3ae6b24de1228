using TubeDive.Engine.Random;

namespace TubeDive.Game.Core;

/// <summary>Reorders a list in place with a uniform random permutation drawn from secure random bytes.</summary>
public static class ShuffleList
{
    /// <summary>Makes the byte source of each shuffle; the system's secure generator unless a test swaps it.</summary>
    public static Func<ICryptoRandomSource> SourceFactory { get; set; } = static () => new SystemCryptoRandom();

    /// <summary>Shuffles with a fresh secure source.</summary>
    public static void Shuffle<T>(IList<T> list) => Shuffle(list, SourceFactory());

    /// <summary>
    /// Fisher–Yates with each index drawn from one byte; bytes at or above the largest multiple
    /// of n that fits in 255 are drawn again, so every index is equally likely.
    /// </summary>
    public static void Shuffle<T>(IList<T> list, ICryptoRandomSource source)
    {
        int n = list.Count;
        while (n > 1)
        {
            int limit = n * (255 / n);
            byte b;
            do
            {
                b = source.NextByte();
            }
            while (b >= limit);

            int k = b % n;
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
