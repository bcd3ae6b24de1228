using System.Globalization;
using TubeDive.Engine.UI;

namespace TubeDive.Game.Dive;

/// <summary>
/// The dive's depth counter: shows a depth as a whole number, cut toward zero (a fraction of a
/// tube still to go is not shown), and writes the text only when the number changes.
/// </summary>
internal sealed class DepthCounter
{
    /// <summary>Counter texts made once, so the per-frame count allocates nothing.</summary>
    private static readonly string[] Texts = MakeTexts(2048);

    private int _shown = -1;

    /// <summary>Forgets what was shown, so the next <see cref="Show"/> writes its text whatever it is.</summary>
    public void Reset() => _shown = -1;

    public void Show(Text? text, float depth)
    {
        int value = (int)depth;
        if (value == _shown || text == null)
        {
            return;
        }

        _shown = value;
        text.Value = value >= 0 && value < Texts.Length
            ? Texts[value]
            : string.Format(CultureInfo.InvariantCulture, "{0}", value);
    }

    private static string[] MakeTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = string.Format(CultureInfo.InvariantCulture, "{0}", i);
        }

        return texts;
    }
}
