namespace TubeDive.Engine.Desktop;

/// <summary>
/// Remembers the window's size once the player has finished resizing it: a new size is saved
/// after it has held for <see cref="SettleFrames"/> frames (a drag passes through many), and a
/// size still waiting is saved when the window closes. Full-screen sizes are not remembered.
/// </summary>
public sealed class WindowSizeMemory
{
    public const int SettleFrames = 30;

    private readonly Action<int, int> _save;
    private (int Width, int Height) _saved;
    private (int Width, int Height)? _pending;
    private int _heldFrames;

    /// <param name="width">The size the window opened at (already remembered).</param>
    /// <param name="save">Writes a size to the settings.</param>
    public WindowSizeMemory(int width, int height, Action<int, int> save)
    {
        _saved = (width, height);
        _save = save ?? throw new ArgumentNullException(nameof(save));
    }

    /// <summary>Looks at this frame's window size.</summary>
    public void Observe(int width, int height, bool fullScreen)
    {
        if (fullScreen || width <= 0 || height <= 0)
        {
            _pending = null;
            return;
        }

        if ((width, height) == _saved)
        {
            _pending = null;
            return;
        }

        if (_pending != (width, height))
        {
            _pending = (width, height);
            _heldFrames = 0;
            return;
        }

        if (++_heldFrames >= SettleFrames)
        {
            Save();
        }
    }

    /// <summary>Saves a size that has not settled yet (the window is closing).</summary>
    public void Flush()
    {
        if (_pending != null)
        {
            Save();
        }
    }

    private void Save()
    {
        var (width, height) = _pending!.Value;
        _pending = null;
        _saved = (width, height);
        _save(width, height);
    }
}
