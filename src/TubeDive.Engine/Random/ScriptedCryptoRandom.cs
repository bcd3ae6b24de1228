namespace TubeDive.Engine.Random;

/// <summary>
/// A byte source that hands out a given sequence, for tests that need to know exactly which
/// bytes a secure draw sees. Running out of bytes is a test error and throws.
/// </summary>
public sealed class ScriptedCryptoRandom : ICryptoRandomSource
{
    private readonly byte[] _bytes;
    private int _next;

    public ScriptedCryptoRandom(params byte[] bytes) => _bytes = bytes;

    /// <summary>How many bytes have been drawn so far.</summary>
    public int Drawn => _next;

    public void GetBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = NextByte();
        }
    }

    public byte NextByte()
    {
        if (_next >= _bytes.Length)
        {
            throw new InvalidOperationException($"The scripted byte source ran out after {_bytes.Length} bytes.");
        }

        return _bytes[_next++];
    }
}
