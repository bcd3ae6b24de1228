namespace TubeDive.Engine.Cloud;

/// <summary>A registration token for messages to this installation.</summary>
public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    /// <summary>The token; it addresses this installation, so it is not written to the log.</summary>
    public string Token { get; } = token;
}
