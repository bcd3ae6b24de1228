using System.Globalization;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Storage;

/// <summary>
/// Changes to a preference store that belong together (a level number and the place in the
/// level order, say). <see cref="PreferenceStore.Apply"/> makes them in one write: a crash
/// leaves the file with all of them or with none.
/// </summary>
public sealed class PreferenceChanges
{
    private readonly List<Change> _changes = new();

    private enum ChangeKind
    {
        Int,
        Float,
        String,
        Delete,
    }

    /// <summary>How many changes are held.</summary>
    public int Count => _changes.Count;

    public PreferenceChanges SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _changes.Add(new Change(ChangeKind.Int, key, value, 0f, null));
        return this;
    }

    /// <summary>NaN and infinities cannot be kept in the file: they are refused with a warning when applied.</summary>
    public PreferenceChanges SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _changes.Add(new Change(ChangeKind.Float, key, 0, value, null));
        return this;
    }

    public PreferenceChanges SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _changes.Add(new Change(ChangeKind.String, key, 0, 0f, value));
        return this;
    }

    public PreferenceChanges DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _changes.Add(new Change(ChangeKind.Delete, key, 0, 0f, null));
        return this;
    }

    /// <summary>False, with a warning, for a float the file cannot hold.</summary>
    internal static bool CanStore(string key, float value)
    {
        if (float.IsFinite(value))
        {
            return true;
        }

        Log.Warning($"Preference {key} not stored: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number");
        return false;
    }

    /// <summary>Makes the changes in order; true when any of them changed a value.</summary>
    internal bool ApplyTo(PreferenceValues values)
    {
        bool changed = false;
        foreach (Change change in _changes)
        {
            changed |= change.Kind switch
            {
                ChangeKind.Int => values.SetInt(change.Key, change.Int),
                ChangeKind.Float => CanStore(change.Key, change.Float) && values.SetFloat(change.Key, change.Float),
                ChangeKind.String => values.SetString(change.Key, change.Text!),
                _ => values.Remove(change.Key),
            };
        }

        return changed;
    }

    private readonly record struct Change(ChangeKind Kind, string Key, int Int, float Float, string? Text);
}
