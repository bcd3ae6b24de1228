using System.Globalization;
using TubeDive.Game.Flow;

namespace TubeDive;

/// <summary>
/// A screenshot moment named by what the game is doing rather than by a frame number:
/// <see cref="FramesAfter"/> frames after the first frame of <see cref="Phase"/>. A change that
/// makes the loading or the menus a few frames longer then still photographs the same moment.
/// </summary>
public sealed record ShotMoment(string Phase, int FramesAfter)
{
    /// <summary>The frames waited for the moment when --frames does not say: ten minutes of play.</summary>
    public const int DefaultFrameLimit = 36_000;

    /// <summary>Reads "PHASE" or "PHASE+FRAMES" (FRAMES at least 1; 1 when not given).</summary>
    public static bool TryParse(string text, out ShotMoment moment, out string error)
    {
        moment = new ShotMoment(PlayPhase.Main, 1);
        error = string.Empty;
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        string phase = plus < 0 ? text : text[..plus];
        int frames = 1;
        if (!Known(phase))
        {
            error = $"--screenshot-at needs a phase of play ({string.Join(", ", PlayPhase.All)}), then +FRAMES if wanted, not '{text}'";
            return false;
        }

        if (plus >= 0 && (!int.TryParse(text.AsSpan(plus + 1), NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1))
        {
            error = $"--screenshot-at counts whole frames of at least 1 after the phase starts, not '{text[(plus + 1)..]}'";
            return false;
        }

        moment = new ShotMoment(phase, frames);
        return true;
    }

    private static bool Known(string phase)
    {
        foreach (string name in PlayPhase.All)
        {
            if (name == phase)
            {
                return true;
            }
        }

        return false;
    }
}
