using System.Globalization;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Cloud;

/// <summary>One remote-configuration value, as text and as a 64-bit integer.</summary>
public sealed class RemoteConfigValue
{
    private readonly string? _defaultText;

    internal RemoteConfigValue(string key, string text, RemoteConfigValueSource source, string? defaultText)
    {
        Key = key;
        StringValue = text;
        Source = source;
        _defaultText = defaultText;
    }

    public string Key { get; }

    /// <summary>The value as text; empty when there is none.</summary>
    public string StringValue { get; }

    public RemoteConfigValueSource Source { get; }

    /// <summary>
    /// The value as a 64-bit integer. An activated value that is not a whole number is ignored
    /// with a warning, and the default is used; without a usable default the value is 0.
    /// </summary>
    public long LongValue
    {
        get
        {
            if (TryParse(StringValue, out long value))
            {
                return value;
            }

            if (Source == RemoteConfigValueSource.Static)
            {
                return 0;
            }

            if (Source == RemoteConfigValueSource.Remote)
            {
                Log.Warning($"Remote configuration value {Key} = {Shorten(StringValue)} is not a 64-bit whole number; it is ignored and the default is used");
                if (_defaultText is null)
                {
                    return 0;
                }

                if (TryParse(_defaultText, out long fallback))
                {
                    return fallback;
                }
            }

            Log.Warning($"The default of remote configuration value {Key} is not a 64-bit whole number; 0 is used");
            return 0;
        }
    }

    public override string ToString() => $"{Key} = {StringValue} ({Source})";

    internal static bool TryParse(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static string Shorten(string text) => "'" + (text.Length <= 40 ? text : text[..40] + "…").ReplaceLineEndings(" ") + "'";
}
