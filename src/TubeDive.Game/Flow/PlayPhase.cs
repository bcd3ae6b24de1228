namespace TubeDive.Game.Flow;

/// <summary>
/// The names of what the game is doing in a frame, as the frame-time log records them. One
/// level scene holds its menu, its run and its ladder; the dive scene its dive and the complete
/// screen; so the scene alone cannot tell them apart.
/// </summary>
public static class PlayPhase
{
    public const string Loading = "loading";

    /// <summary>The main screen, and the play screen until the first touch starts the run.</summary>
    public const string Main = "main";

    /// <summary>The walk along the road, until its end (or the fail screen after a fall).</summary>
    public const string Run = "run";

    /// <summary>From the road's end: the run-up, the ladder's steps and the side view.</summary>
    public const string Ladder = "ladder";

    /// <summary>The jump off the road's end, into the fade before the dive.</summary>
    public const string Jump = "jump";

    public const string Dive = "dive";

    public const string Complete = "complete";

    public const string Fail = "fail";

    /// <summary>The rating panel is open.</summary>
    public const string Review = "review";

    public const string Pause = "pause";

    /// <summary>Every name, in the order a won level goes through them, then the others.</summary>
    public static readonly IReadOnlyList<string> All = new[] { Loading, Main, Run, Ladder, Jump, Dive, Complete, Fail, Review, Pause };
}
