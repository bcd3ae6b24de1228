using System.Globalization;

namespace TubeDive.Game.Bot;

/// <summary>How one finished attempt at a level went, as the bot saw it.</summary>
/// <param name="LevelNumber">The level number shown to the player.</param>
/// <param name="SceneName">The level scene that was played.</param>
/// <param name="Won">True when the character jumped into the dive; false at the fail screen.</param>
/// <param name="RoadEndCount">Tubes carried at the road's end (at the fall on a lost attempt).</param>
/// <param name="FinalCount">Tubes after the ladder bonus; the road-end count on a lost attempt.</param>
/// <param name="Seconds">Game time from the first touch to the finish.</param>
/// <param name="Error">Why the level could not be played at all; null for a level that was played.</param>
public readonly record struct LevelOutcome(int LevelNumber, string SceneName, bool Won, int RoadEndCount, float FinalCount, float Seconds, string? Error = null)
{
    /// <summary>Ladder steps the stack tipped.</summary>
    public int StepsTipped { get; init; }

    /// <summary>Tubes lost and to what; nothing for a level that was not played.</summary>
    public LevelLosses Losses { get => field ?? LevelLosses.None; init => field = value; }

    /// <summary>A level whose file the game refused: it showed its error screen instead.</summary>
    public bool Broken => Error != null;

    /// <summary>
    /// The line printed for the level, e.g. <c>level 3 (MapLevel_5): won, 14 tubes at the road's end, 35 final, 41.2 s</c>,
    /// or <c>level 1 (MapLevel_1): broken, MapLevel_1.json: road[0].length: must be positive, got -5</c>.
    /// </summary>
    public string ToLine() => Broken
        ? string.Format(CultureInfo.InvariantCulture, "level {0} ({1}): broken, {2}", LevelNumber, SceneName, Error)
        : string.Format(
            CultureInfo.InvariantCulture,
            "level {0} ({1}): {2}, {3} tubes at the road's end, {4} final, {5:0.0} s",
            LevelNumber,
            SceneName,
            Won ? "won" : "lost",
            RoadEndCount,
            FinalCount,
            Seconds);
}
