namespace TubeDive.Engine.Desktop.Text;

/// <summary>Where the glyph drawn for a character comes from.</summary>
public enum GlyphSource
{
    /// <summary>Our own font's atlas.</summary>
    Font,

    /// <summary>An installed font that has it, added to the fallback atlas.</summary>
    Fallback,

    /// <summary>Being looked up off the main thread: drawn blank, as wide as the placeholder, for a few frames.</summary>
    Pending,

    /// <summary>No installed font has it: the placeholder box.</summary>
    Placeholder,
}
