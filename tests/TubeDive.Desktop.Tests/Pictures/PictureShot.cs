namespace TubeDive.Desktop.Tests.Pictures;

/// <summary>
/// One picture the renderer is checked against: a moment the game or a demo scene photographs
/// itself at (<c>--screenshot</c>, stepped 1/60 s a frame, so the same frame every run), and the
/// reference PNG it is compared with (References/NAME.png).
/// </summary>
/// <param name="Name">The shot's name: its reference's file name and the refresh command's argument.</param>
/// <param name="What">What the picture shows, for failure messages.</param>
/// <param name="Arguments">The game's command line for the shot, less --screenshot and --data-dir.</param>
public sealed record PictureShot(string Name, string What, IReadOnlyList<string> Arguments)
{
    public override string ToString() => Name;
}
