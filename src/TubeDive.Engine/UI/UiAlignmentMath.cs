namespace TubeDive.Engine.UI;

/// <summary>An alignment as fractions of a rectangle: 0 left / bottom, 0.5 centre, 1 right / top.</summary>
internal static class UiAlignmentMath
{
    public static float Horizontal(UiAlignment alignment) => ((int)alignment % 3) * 0.5f;

    public static float Vertical(UiAlignment alignment) => 1f - (((int)alignment / 3) * 0.5f);
}
