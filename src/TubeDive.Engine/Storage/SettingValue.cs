/*
 * Holds one setting as a kind plus two storage slots: numbers and yes/no share the int slot, while
 * text has its own. Values come from the Of overloads or the implicit conversions that call them,
 * and AsRead picks the slot by Kind. Equality compares the kind and both slots, so Of(1) and
 * Of(true) differ although both store 1.
 */
using System.Globalization;

namespace TubeDive.Engine.Storage;

/// <summary>One value to save in <c>settings.json</c>: a whole number, a yes/no or a text, written as JSON of that kind.</summary>
public readonly struct SettingValue : IEquatable<SettingValue>
{
    private readonly int _number;
    /// <summary>
    /// Null for the number and yes/no kinds, and in a default value, which therefore equals Of(0).
    /// </summary>
    private readonly string? _text;

    private SettingValue(SettingKind kind, int number, string? text)
    {
        Kind = kind;
        _number = number;
        _text = text;
    }

    public SettingKind Kind { get; }

    public static SettingValue Of(int value) => new(SettingKind.Number, value, null);

    public static SettingValue Of(bool value) => new(SettingKind.YesNo, value ? 1 : 0, null);

    /// <summary>
    /// Null is refused here, so the implicit conversion from a null string throws too.
    /// </summary>
    public static SettingValue Of(string value) => new(SettingKind.Text, 0, value ?? throw new ArgumentNullException(nameof(value)));

    public static implicit operator SettingValue(int value) => Of(value);

    public static implicit operator SettingValue(bool value) => Of(value);

    public static implicit operator SettingValue(string value) => Of(value);

    public int Number => _number;

    /// <summary>
    /// Does not check Kind: a text value gives false, and Of(5) gives true.
    /// </summary>
    public bool YesNo => _number != 0;

    public string Text => _text ?? string.Empty;

    /// <summary>The value as <see cref="GameSettings"/> holds it once read back from the file.</summary>
    public string AsRead() => Kind switch
    {
        SettingKind.Number => _number.ToString(CultureInfo.InvariantCulture),
        SettingKind.YesNo => YesNo ? "true" : "false",
        _ => Text,
    };

    public bool Equals(SettingValue other) => Kind == other.Kind && _number == other._number && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is SettingValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, _number, _text);

    public override string ToString() => AsRead();

    public static bool operator ==(SettingValue left, SettingValue right) => left.Equals(right);

    public static bool operator !=(SettingValue left, SettingValue right) => !left.Equals(right);
}
