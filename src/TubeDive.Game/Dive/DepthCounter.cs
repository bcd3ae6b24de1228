using TubeDive.Engine.UI;
using TubeDive.Game.UI;

namespace TubeDive.Game.Dive;

/// <summary>
/// The dive's depth counter: shows a depth as a whole number, cut toward zero (a fraction of a
/// tube still to go is not shown), and writes the text only when the number changes.
/// </summary>
internal sealed class DepthCounter
{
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

        // The shared number texts: the per-frame count allocates nothing.
        text.Value = NumberTexts.Of(value);
    }
}
