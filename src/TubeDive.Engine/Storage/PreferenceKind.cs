namespace TubeDive.Engine.Storage;

/// <summary>The kind of value a preference key holds. A key holds one kind at a time.</summary>
public enum PreferenceKind
{
    Int,
    Float,
    String,
}
