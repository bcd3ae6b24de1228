using TubeDive.Engine.Random;

namespace TubeDive.Game.Core;

/// <summary>Reorders a list in place with a uniform random permutation drawn from secure random bytes.</summary>
public static class ShuffleList
{
    /// <summary>Shuffles with a fresh source of the system's secure bytes.</summary>
    public static void Shuffle<T>(IList<T> list) => Shuffle(list, new SystemCryptoRandom());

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
