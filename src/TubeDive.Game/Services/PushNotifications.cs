using TubeDive.Engine.Cloud;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Services;

/// <summary>
/// Listens for push registration tokens and messages and only logs them. The token itself
/// is neither logged nor kept: it addresses this installation.
/// </summary>
public sealed class PushNotifications : Component
{
    private ICloudMessaging? messaging;

    /// <summary>Subscribes the two handlers to the package's messaging events (once).</summary>
    public void InitPushMessaging()
    {
        var target = Host.Cloud.Messaging;
        if (Interlocked.CompareExchange(ref messaging, target, null) != null)
        {
            return;
        }

        target.TokenReceived += OnTokenReceived;
        target.MessageReceived += OnMessageReceived;
        if (!IsAlive)
        {
            // Called from the thread pool while the object went away: undo.
            OnDestroy();
        }
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token)
    {
        Log.Info("Received a registration token");
    }

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        try
        {
            Log.Info("Received a new message from: " + e.Message.From);
        }
        catch (Exception)
        {
            // A message that cannot be read is of no further interest.
        }
    }

    protected override void OnDestroy()
    {
        var target = Interlocked.Exchange(ref messaging, null);
        if (target != null)
        {
            target.TokenReceived -= OnTokenReceived;
            target.MessageReceived -= OnMessageReceived;
        }
    }
}
