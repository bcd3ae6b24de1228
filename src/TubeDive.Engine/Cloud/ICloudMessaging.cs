namespace TubeDive.Engine.Cloud;

/// <summary>
/// Messages sent to this installation. On the desktop they are JSON files dropped into the
/// <c>inbox</c> folder of the data directory. Events are raised on the main thread.
/// </summary>
public interface ICloudMessaging
{
    /// <summary>Raised with this run's registration token for every handler that subscribes.</summary>
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    /// <summary>Raised for every message that arrives while at least one handler is subscribed.</summary>
    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
}
