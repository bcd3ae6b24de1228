namespace TubeDive.Engine.Cloud;

/// <summary>A message has arrived.</summary>
public sealed class MessageReceivedEventArgs(CloudMessage message) : EventArgs
{
    public CloudMessage Message { get; } = message;
}
