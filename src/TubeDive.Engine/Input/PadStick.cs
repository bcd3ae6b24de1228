namespace TubeDive.Engine.Input;

/// <summary>How a stick's raw reading becomes steering.</summary>
public static class PadStick
{
    /// <summary>Readings nearer the middle than this are a stick at rest: worn sticks never read exactly 0.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>
    /// The reading with its dead zone cut out and the rest stretched back to the full range, so a
    /// stick just past the dead zone steers slowly instead of jumping to a fifth of full speed.
    /// </summary>
    public static float Shape(float raw)
    {
        if (float.IsNaN(raw))
        {
            return 0f;
        }

        float size = Math.Min(Math.Abs(raw), 1f);
        return size <= DeadZone ? 0f : Math.Sign(raw) * (size - DeadZone) / (1f - DeadZone);
    }
}
