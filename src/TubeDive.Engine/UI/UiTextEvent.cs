namespace TubeDive.Engine.UI;

/// <summary>
/// A list of listeners that take a text (an input field's value). Listeners run in the order
/// they were added; one added or removed while the event runs takes effect from the next run.
/// </summary>
public sealed class UiTextEvent
{
    private Action<string>[] _listeners = Array.Empty<Action<string>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<string> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var grown = new Action<string>[_listeners.Length + 1];
        Array.Copy(_listeners, grown, _listeners.Length);
        grown[^1] = listener;
        _listeners = grown;
    }

    /// <summary>Removes the last-added listener equal to <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action<string> listener)
    {
        int index = Array.LastIndexOf(_listeners, listener);
        if (index < 0)
        {
            return;
        }

        var shrunk = new Action<string>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, shrunk, 0, index);
        Array.Copy(_listeners, index + 1, shrunk, index, _listeners.Length - index - 1);
        _listeners = shrunk;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<string>>();

    public void Invoke(string value)
    {
        Action<string>[] listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            listeners[i](value);
        }
    }
}
