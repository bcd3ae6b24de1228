/*
 * Answers whether a code point is in a set given as text. Parse reads, sorts and merges the
 * ranges, and Contains does a binary search that depends on that order. Nothing changes after
 * construction, so an instance can be shared between threads.
 */
using System.Globalization;

namespace TubeDive.Engine.Desktop.Text;

/// <summary>
/// A set of code points as sorted, non-overlapping ranges, read from fontconfig's charset
/// text ("20-7e a0-17f 2013 …", hexadecimal).
/// </summary>
public sealed class CodepointRanges
{
    /// <summary>
    /// Pairs with _lasts by index, both ends included. Merging leaves a gap of at least one code
    /// point between neighbours.
    /// </summary>
    private readonly int[] _firsts;
    private readonly int[] _lasts;

    private CodepointRanges(int[] firsts, int[] lasts)
    {
        _firsts = firsts;
        _lasts = lasts;
    }

    public int RangeCount => _firsts.Length;

    /// <summary>Reads fontconfig's charset text; null when it is not of that shape.</summary>
    public static CodepointRanges? Parse(string text)
    {
        var ranges = new List<(int First, int Last)>();
        foreach (string part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int dash = part.IndexOf('-');
            string first = dash < 0 ? part : part[..dash];
            string last = dash < 0 ? part : part[(dash + 1)..];
            // One bad part rejects the whole text, while an empty text gives an empty set. Eight
            // hex digits can parse to a negative number, as ffffffff does to -1, hence the test on
            // from.
            if (!int.TryParse(first, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int from)
                || !int.TryParse(last, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int to)
                || from < 0 || to < from || to > 0x10FFFF)
            {
                return null;
            }

            ranges.Add((from, to));
        }

        ranges.Sort((a, b) => a.First.CompareTo(b.First));
        var firsts = new List<int>(ranges.Count);
        var lasts = new List<int>(ranges.Count);
        foreach (var (from, to) in ranges)
        {
            // Ranges that overlap or touch become one: 20-7e and 7f give 20-7f. Max matters when
            // the new range ends inside the previous one.
            if (lasts.Count > 0 && from <= lasts[^1] + 1)
            {
                lasts[^1] = Math.Max(lasts[^1], to);
                continue;
            }

            firsts.Add(from);
            lasts.Add(to);
        }

        return new CodepointRanges(firsts.ToArray(), lasts.ToArray());
    }

    public bool Contains(int codepoint)
    {
        int low = 0;
        int high = _firsts.Length - 1;
        while (low <= high)
        {
            int mid = (low + high) >>> 1;
            if (codepoint < _firsts[mid])
            {
                high = mid - 1;
            }
            else if (codepoint > _lasts[mid])
            {
                low = mid + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }
}
