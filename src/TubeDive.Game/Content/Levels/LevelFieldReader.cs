using System.Text.Json;

namespace TubeDive.Game.Content.Levels;

/// <summary>
/// One object of a level file, read field by field. Every read checks that the field is there
/// (or takes its default), holds the right kind of value and lies in its range; anything else
/// is a <see cref="LevelFileProblem"/> naming the field by its path ("pickupRows[3].count").
/// </summary>
internal sealed class LevelFieldReader
{
    private readonly JsonElement _object;
    private readonly string _path;

    private LevelFieldReader(JsonElement obj, string path)
    {
        _object = obj;
        _path = path;
    }

    /// <summary>
    /// Opens <paramref name="element"/> as an object that may hold only <paramref name="fields"/>,
    /// each at most once: a misspelt or repeated field never goes unnoticed.
    /// </summary>
    public static LevelFieldReader Open(JsonElement element, string path, params string[] fields)
    {
        string where = path.Length == 0 ? "(file)" : path;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFileProblem(where, "must be an object, got " + LevelProblemText.Describe(element));
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            string name;
            try
            {
                name = property.Name;
            }
            catch (InvalidOperationException)
            {
                throw new LevelFileProblem(where, "holds a field name that is not valid text");
            }

            if (Array.IndexOf(fields, name) < 0)
            {
                throw new LevelFileProblem(Join(path, LevelProblemText.Shown(name)), "is not a known field");
            }

            if (!seen.Add(name))
            {
                throw new LevelFileProblem(Join(path, name), "appears more than once");
            }
        }

        return new LevelFieldReader(element, path);
    }

    /// <summary>The required object <paramref name="name"/>, which may hold only <paramref name="fields"/>.</summary>
    public LevelFieldReader Object(string name, params string[] fields) => Open(Required(name), Join(_path, name), fields);

    /// <summary>
    /// Reads the list <paramref name="name"/> (empty when absent and not <paramref name="required"/>),
    /// refusing more than <paramref name="max"/> entries (other than exactly that many when
    /// <paramref name="exact"/>) before reading any of them.
    /// </summary>
    public List<T> Items<T>(string name, int max, string noun, Func<JsonElement, string, T> read, bool required = false, bool exact = false)
    {
        string field = Join(_path, name);
        if (!_object.TryGetProperty(name, out var value))
        {
            return required ? throw new LevelFileProblem(field, "is missing") : new List<T>();
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new LevelFileProblem(field, "must be a list, got " + LevelProblemText.Describe(value));
        }

        int count = value.GetArrayLength();
        if (exact && count != max)
        {
            throw new LevelFileProblem(field, $"needs exactly {max} {noun}, got {count}");
        }

        if (count > max)
        {
            throw new LevelFileProblem(field, $"holds {count} {noun}, at most {max} allowed");
        }

        var items = new List<T>(count);
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            items.Add(read(item, $"{field}[{i}]"));
            i++;
        }

        return items;
    }

    /// <summary>
    /// A number from <paramref name="min"/> to <paramref name="max"/>; with <paramref name="positive"/>
    /// it must also be above zero (and <paramref name="min"/> is ignored).
    /// </summary>
    public float Number(string name, float min, float max, float? fallback = null, bool positive = false)
    {
        string field = Join(_path, name);
        if (!Present(name, fallback.HasValue, out var value))
        {
            return fallback!.Value;
        }

        if (value.ValueKind != JsonValueKind.Number)
        {
            throw new LevelFileProblem(field, "must be a number, got " + LevelProblemText.Describe(value));
        }

        double v = value.GetDouble();
        if (!double.IsFinite(v))
        {
            throw new LevelFileProblem(field, "must be a finite number");
        }

        if (positive)
        {
            if (!(v > 0d))
            {
                throw new LevelFileProblem(field, "must be positive, got " + LevelProblemText.Show(v));
            }

            if (v > max)
            {
                throw new LevelFileProblem(field, $"must be at most {LevelProblemText.Show(max)}, got {LevelProblemText.Show(v)}");
            }
        }
        else if (!(v >= min && v <= max))
        {
            throw new LevelFileProblem(field, $"must be between {LevelProblemText.Show(min)} and {LevelProblemText.Show(max)}, got {LevelProblemText.Show(v)}");
        }

        return (float)v;
    }

    public int WholeNumber(string name, int min, int max, int? fallback = null)
    {
        string field = Join(_path, name);
        if (!Present(name, fallback.HasValue, out var value))
        {
            return fallback!.Value;
        }

        if (value.ValueKind != JsonValueKind.Number)
        {
            throw new LevelFileProblem(field, "must be a whole number, got " + LevelProblemText.Describe(value));
        }

        double v = value.GetDouble();
        if (!double.IsFinite(v))
        {
            throw new LevelFileProblem(field, "must be a finite number");
        }

        if (Math.Floor(v) != v)
        {
            throw new LevelFileProblem(field, "must be a whole number, got " + LevelProblemText.Show(v));
        }

        if (v < min)
        {
            throw new LevelFileProblem(field, $"must be at least {min}, got {LevelProblemText.Show(v)}");
        }

        if (v > max)
        {
            throw new LevelFileProblem(field, $"must be at most {max}, got {LevelProblemText.Show(v)}");
        }

        return (int)v;
    }

    public bool Flag(string name, bool fallback)
    {
        if (!Present(name, optional: true, out var value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new LevelFileProblem(Join(_path, name), "must be true or false, got " + LevelProblemText.Describe(value)),
        };
    }

    public string Text(string name)
    {
        string field = Join(_path, name);
        var value = Required(name);
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new LevelFileProblem(field, "must be a string, got " + LevelProblemText.Describe(value));
        }

        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new LevelFileProblem(field, "is not valid text");
        }
    }

    /// <summary>One of <paramref name="allowed"/>, by name (as the file writes it, in any letter case).</summary>
    public T Kind<T>(string name, params T[] allowed)
        where T : struct, Enum
    {
        string field = Join(_path, name);
        var value = Required(name);
        string names = LevelProblemText.NameList(allowed);
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new LevelFileProblem(field, $"must be {names}, got {LevelProblemText.Describe(value)}");
        }

        string text = Text(name);
        foreach (var kind in allowed)
        {
            if (string.Equals(kind.ToString(), text, StringComparison.OrdinalIgnoreCase))
            {
                return kind;
            }
        }

        throw new LevelFileProblem(field, $"must be {names}, got \"{LevelProblemText.Shown(text)}\"");
    }

    private JsonElement Required(string name)
    {
        Present(name, optional: false, out var value);
        return value;
    }

    /// <summary>Whether the field is there; a missing field that is not <paramref name="optional"/> is a problem.</summary>
    private bool Present(string name, bool optional, out JsonElement value)
    {
        if (_object.TryGetProperty(name, out value))
        {
            return true;
        }

        return optional ? false : throw new LevelFileProblem(Join(_path, name), "is missing");
    }

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;
}
