using TubeDive.Engine.Random;

namespace TubeDive.Game.Tests.Support;

/// <summary>Repeatable bytes for statistical tests of code that wants secure bytes.</summary>
public sealed class SeededByteSource(int seed) : ICryptoRandomSource
{
    private readonly SeededRandom _random = new(seed);

    public int Drawn { get; private set; }

    public void GetBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = NextByte();
        }
    }

    public byte NextByte()
    {
        Drawn++;
        return (byte)_random.Range(0, 256);
    }
}
