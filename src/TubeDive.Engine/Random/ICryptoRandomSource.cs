namespace TubeDive.Engine.Random;

/// <summary>Secure random bytes. Behind an interface so tests can script the bytes drawn.</summary>
public interface ICryptoRandomSource
{
    /// <summary>Fills the span with random bytes.</summary>
    void GetBytes(Span<byte> buffer);

    /// <summary>One random byte, 0 to 255.</summary>
    byte NextByte();
}
