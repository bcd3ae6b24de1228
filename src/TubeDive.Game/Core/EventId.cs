namespace TubeDive.Game.Core;

/// <summary>The gameplay notifications of the event bus. Each id carries one kind of payload.</summary>
public enum EventId
{
    /// <summary>A tube pickup was touched; payload: its <c>TubeType</c>.</summary>
    PlayerTouchItem = 0,

    /// <summary>An obstacle touched the stack; payload: its height above the ground and how many tubes it may take.</summary>
    PlayerTouchObstacle = 1,

    /// <summary>A change pad was crossed; payload: the pad's <c>TubeType</c>.</summary>
    PlayerChangeTubeType = 2,

    /// <summary>The stack reached a ladder step; payload: the step's multiplier.</summary>
    CurrentMultiplier = 3,

    /// <summary>The character passed the end of the ladders; no payload.</summary>
    AddTubesAtEndEOL1 = 4,

    /// <summary>Share of the road covered, 1.0 at its end.</summary>
    UpdateLevelProgress = 5,

    /// <summary>Number of tubes in the stack.</summary>
    UpdateScore = 6,
}
