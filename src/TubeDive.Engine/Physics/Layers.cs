namespace TubeDive.Engine.Physics;

/// <summary>Layer masks for ray casts: bit n stands for objects on layer n (0 to 31).</summary>
public static class Layers
{
    /// <summary>The layer of an object nobody put on another one.</summary>
    public const int Default = 0;

    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    /// <summary>The mask holding the given layers.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(layer);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>Whether <paramref name="mask"/> holds <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}
