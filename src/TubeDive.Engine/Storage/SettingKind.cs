namespace TubeDive.Engine.Storage;

/// <summary>How a saved setting is written: a JSON number, true/false, or a string.</summary>
public enum SettingKind
{
    Number,
    YesNo,
    Text,
}
