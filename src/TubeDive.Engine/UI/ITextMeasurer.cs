namespace TubeDive.Engine.UI;

/// <summary>
/// Tells the UI how wide a run of text is drawn, so that it can place an input field's caret.
/// The desktop renderer sets one that knows its font (<see cref="UiSystem.TextMeasurer"/>);
/// without it an estimate is used.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> on one line at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
}
