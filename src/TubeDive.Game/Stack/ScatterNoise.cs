namespace TubeDive.Game.Stack;

/// <summary>
/// Repeatable spreads for the pieces a hit or a fall throws about: a number in [0, 1) from a
/// seed, a piece's index and a channel, by integer hashing. Effects take their spread from here
/// rather than from the level's random numbers, so showing a hit never changes what the level
/// draws next, and the same hit scatters the same way every time.
/// </summary>
internal static class ScatterNoise
{
    public static float Unit(int seed, int index, int channel)
    {
        uint h = unchecked((uint)seed * 0x9E3779B1u) ^ unchecked((uint)index * 0x85EBCA77u) ^ unchecked((uint)channel * 0xC2B2AE3Du);
        h ^= h >> 16;
        h = unchecked(h * 0x7FEB352Du);
        h ^= h >> 15;
        h = unchecked(h * 0x846CA68Bu);
        h ^= h >> 16;
        return (h >> 8) * (1f / 16777216f);
    }

    /// <summary>A number in [-1, 1).</summary>
    public static float Signed(int seed, int index, int channel) => (Unit(seed, index, channel) * 2f) - 1f;
}
