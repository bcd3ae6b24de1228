namespace TubeDive.Engine.Cloud;

/// <summary>
/// The limits events must keep to: names of 1 to 40 letters, digits or underscores starting
/// with a letter, at most 25 parameters, values of at most 100 characters; user property names
/// of at most 24 such characters and values of at most 36.
/// </summary>
internal static class AnalyticsRules
{
    public const int MaxNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxValueLength = 100;
    public const int MaxUserPropertyNameLength = 24;
    public const int MaxUserPropertyValueLength = 36;

    public static bool IsValidName(string? name, int maxLength)
    {
        if (string.IsNullOrEmpty(name) || name.Length > maxLength || !char.IsAsciiLetter(name[0]))
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A name or value as it may appear in a warning: short, on one line.</summary>
    public static string Quote(string? text)
    {
        if (text is null)
        {
            return "(none)";
        }

        string shown = text.Length <= 48 ? text : text[..48] + "…";
        return "'" + shown.ReplaceLineEndings(" ") + "'";
    }
}
