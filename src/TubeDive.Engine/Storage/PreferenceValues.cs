namespace TubeDive.Engine.Storage;

/// <summary>
/// The values of a preference store, by kind, each kind in the order its keys were first set.
/// A key is in at most one of the three maps.
/// </summary>
internal sealed class PreferenceValues
{
    public OrderedDictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public OrderedDictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    public OrderedDictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    public bool IsEmpty => Ints.Count == 0 && Floats.Count == 0 && Strings.Count == 0;

    public PreferenceKind? KindOf(string key)
    {
        if (Ints.ContainsKey(key))
        {
            return PreferenceKind.Int;
        }

        if (Floats.ContainsKey(key))
        {
            return PreferenceKind.Float;
        }

        return Strings.ContainsKey(key) ? PreferenceKind.String : null;
    }

    /// <summary>Sets the value; returns false when the key already held exactly this value.</summary>
    public bool SetInt(string key, int value)
    {
        if (Ints.TryGetValue(key, out int old) && old == value)
        {
            return false;
        }

        Floats.Remove(key);
        Strings.Remove(key);
        Ints[key] = value;
        return true;
    }

    /// <inheritdoc cref="SetInt"/>
    public bool SetFloat(string key, float value)
    {
        // Compared by bits, so 0 and -0 are different values.
        if (Floats.TryGetValue(key, out float old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value))
        {
            return false;
        }

        Ints.Remove(key);
        Strings.Remove(key);
        Floats[key] = value;
        return true;
    }

    /// <inheritdoc cref="SetInt"/>
    public bool SetString(string key, string value)
    {
        if (Strings.TryGetValue(key, out string? old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return false;
        }

        Ints.Remove(key);
        Floats.Remove(key);
        Strings[key] = value;
        return true;
    }

    public bool Remove(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

    public bool Clear()
    {
        if (IsEmpty)
        {
            return false;
        }

        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
        return true;
    }
}
