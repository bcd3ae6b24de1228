using System.Globalization;
using System.Text;

namespace TubeDive.PrefsWriter;

/// <summary>
/// A self-checking value of about 100 KB: one counter written over and over, with a
/// non-ASCII letter in each piece so the UTF-8 path is exercised. A payload cut short or
/// mixed from two writes does not read back.
/// </summary>
public static class CrashPayload
{
    public const int Repeats = 8500;

    public static string Make(int counter)
    {
        string piece = Piece(counter);
        var text = new StringBuilder(piece.Length * Repeats);
        for (int i = 0; i < Repeats; i++)
        {
            text.Append(piece);
        }

        return text.ToString();
    }

    /// <summary>The counter the payload was made from, or false when it is not a whole payload.</summary>
    public static bool TryRead(string payload, out int counter)
    {
        counter = 0;
        int pieceLength = Piece(0).Length;
        if (payload.Length != pieceLength * Repeats
            || !int.TryParse(payload.AsSpan(0, 10), NumberStyles.None, CultureInfo.InvariantCulture, out int value))
        {
            return false;
        }

        string piece = Piece(value);
        for (int offset = 0; offset < payload.Length; offset += pieceLength)
        {
            if (!payload.AsSpan(offset, pieceLength).SequenceEqual(piece))
            {
                return false;
            }
        }

        counter = value;
        return true;
    }

    private static string Piece(int counter) => counter.ToString("D10", CultureInfo.InvariantCulture) + "ü;";
}
