using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;

namespace TubeDive.Game.Demo;

/// <summary>Shows the frame time (the mean of the last half second) in the demo's caption.</summary>
public sealed class FrameTimeCaption : Component
{
    /// <summary>Set by the scene builder.</summary>
    public Text? caption;

    /// <summary>Set by the scene builder: what the line says before the frame time.</summary>
    public string prefix = string.Empty;

    private float _seconds;
    private int _frames;

    protected override void Update()
    {
        _seconds += Time.UnscaledDeltaTime;
        _frames++;
        if (_seconds < 0.5f || caption == null)
        {
            return;
        }

        float ms = _seconds * 1000f / _frames;
        caption.Value = $"{prefix}frame {ms:0.0} ms";
        _seconds = 0f;
        _frames = 0;
    }
}
