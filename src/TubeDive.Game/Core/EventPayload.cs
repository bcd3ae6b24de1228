using TubeDive.Game.Stack;

namespace TubeDive.Game.Core;

/// <summary>
/// The value an event carries: nothing, a tube kind, a float, an int, or an obstacle's height
/// with a tube count. A small struct, so a push allocates nothing.
/// </summary>
public readonly struct EventPayload
{
    private readonly float _float;
    private readonly int _int;

    private EventPayload(EventPayloadKind kind, float f, int i)
    {
        Kind = kind;
        _float = f;
        _int = i;
    }

    public static EventPayload Empty => default;

    public EventPayloadKind Kind { get; }

    public static EventPayload Of(TubeType type) => new(EventPayloadKind.TubeType, 0f, (int)type);

    public static EventPayload Of(float value) => new(EventPayloadKind.Float, value, 0);

    public static EventPayload Of(int value) => new(EventPayloadKind.Int, 0f, value);

    /// <summary>An obstacle's height above the ground and the most tubes it may take.</summary>
    public static EventPayload Of(float height, int count) => new(EventPayloadKind.HeightAndCount, height, count);

    public static implicit operator EventPayload(TubeType type) => Of(type);

    public static implicit operator EventPayload(float value) => Of(value);

    public static implicit operator EventPayload(int value) => Of(value);

    public TubeType AsTubeType() => Kind == EventPayloadKind.TubeType ? (TubeType)_int : throw Wrong(EventPayloadKind.TubeType);

    public float AsFloat() => Kind == EventPayloadKind.Float ? _float : throw Wrong(EventPayloadKind.Float);

    public int AsInt() => Kind == EventPayloadKind.Int ? _int : throw Wrong(EventPayloadKind.Int);

    /// <summary>The height of an obstacle payload.</summary>
    public float Height => Kind == EventPayloadKind.HeightAndCount ? _float : throw Wrong(EventPayloadKind.HeightAndCount);

    /// <summary>The tube count of an obstacle payload.</summary>
    public int Count => Kind == EventPayloadKind.HeightAndCount ? _int : throw Wrong(EventPayloadKind.HeightAndCount);

    public override string ToString() => Kind switch
    {
        EventPayloadKind.TubeType => ((TubeType)_int).ToString(),
        EventPayloadKind.Float => _float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        EventPayloadKind.Int => _int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        EventPayloadKind.HeightAndCount => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({_float}, {_int})"),
        _ => "(empty)",
    };

    private InvalidOperationException Wrong(EventPayloadKind wanted) =>
        new($"The payload holds {Kind}, not {wanted}.");
}
