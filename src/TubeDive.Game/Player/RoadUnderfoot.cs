using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Physics;

namespace TubeDive.Game.Player;

/// <summary>
/// The road piece last found under the character and the sideways bounds it gives. The
/// bounds keep their values until a probe finds another piece; before any piece is found
/// both are zero, which holds the character at the middle.
/// </summary>
internal sealed class RoadUnderfoot
{
    private float clampRoadX;
    private Vector3 roadPoint;

    // The last right bound logged and its text, so pressing against one edge builds no new text.
    private float _loggedBound = float.NaN;
    private string _loggedBoundText = string.Empty;

    /// <summary>Half of the usable width of the piece: half its width less half a unit.</summary>
    public float ClampRoadX => clampRoadX;

    /// <summary>Position of the piece.</summary>
    public Vector3 RoadPoint => roadPoint;

    /// <summary>Takes the bounds of <paramref name="road"/>, the piece just found under the character.</summary>
    public void Take(Collider road)
    {
        clampRoadX = (road.Bounds.Size.X * 0.5f) - 0.5f;
        roadPoint = road.Transform.Position;
    }

    /// <summary>
    /// <paramref name="x"/> held inside the bounds. Meeting the right bound writes the line
    /// "clamp x: R"; the left bound is met silently.
    /// </summary>
    public float Clamp(float x)
    {
        float right = roadPoint.X + clampRoadX;
        if (x > right)
        {
            x = right;
            LogRightBound(right);
        }

        float left = roadPoint.X - clampRoadX;
        if (x < left)
        {
            x = left;
        }

        return x;
    }

    private void LogRightBound(float bound)
    {
        if (!Log.Enabled)
        {
            return;
        }

        if (bound != _loggedBound)
        {
            _loggedBound = bound;
            _loggedBoundText = string.Format(CultureInfo.InvariantCulture, "clamp x: {0}", bound);
        }

        Log.Info(_loggedBoundText);
    }
}
