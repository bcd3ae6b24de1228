namespace TubeDive.Engine.Cloud;

/// <summary>One received message: its sender, its id and its text data.</summary>
public sealed class CloudMessage
{
    internal CloudMessage(string messageId, string from, IReadOnlyDictionary<string, string> data)
    {
        MessageId = messageId;
        From = from;
        Data = data;
    }

    /// <summary>The message's id (on the desktop, the name of the file it came in).</summary>
    public string MessageId { get; }

    /// <summary>The sender; empty when the message names none.</summary>
    public string From { get; }

    /// <summary>The message's other text members.</summary>
    public IReadOnlyDictionary<string, string> Data { get; }
}
