namespace TubeDive.Engine.Desktop;

/// <summary>Thrown instead of opening a window when the process has no display to open it on.</summary>
public sealed class NoDisplayException : Exception
{
    public const string DefaultMessage = "no display; run with --headless";

    public NoDisplayException()
        : base(DefaultMessage)
    {
    }

    public NoDisplayException(string message)
        : base(message)
    {
    }

    public NoDisplayException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
