using TubeDive.Engine.Input;

namespace TubeDive.Engine.Hosting;

/// <summary>
/// A backend without a window: a fixed screen size (1080×1920 unless set), input scripted by
/// the test or the bot, and a count of the frames it was asked to draw.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(int screenWidth = 1080, int screenHeight = 1920)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>The script the next frames read their input from.</summary>
    public ScriptedInput Script { get; } = new();

    public IInputSource Input => Script;

    /// <summary>How many frames were rendered.</summary>
    public int RenderedFrames { get; private set; }

    public void Render(GameHost host) => RenderedFrames++;
}
