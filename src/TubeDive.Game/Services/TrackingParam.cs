namespace TubeDive.Game.Services;

/// <summary>One analytics parameter: its key and its text value.</summary>
public sealed class TrackingParam
{
    public TrackingKey key;

    public string value = string.Empty;

    public TrackingParam()
    {
    }

    public TrackingParam(TrackingKey key, string value)
    {
        this.key = key;
        this.value = value;
    }
}
