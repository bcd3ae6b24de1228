namespace TubeDive.Engine.Hosting;

/// <summary>
/// The device's outputs besides the screen and the speakers: vibration. Game code calls
/// <c>Host.Device.Vibrate()</c>; the backend does the shaking (a desktop has nothing to shake),
/// and every request is written down here so tests can count them.
/// </summary>
public sealed class Device
{
    /// <summary>Length of the platform's standard short vibration, in seconds.</summary>
    public const float DefaultVibrationSeconds = 0.4f;

    private readonly GameHost _host;
    private readonly List<float> _vibrationTimes = new();

    internal Device(GameHost host) => _host = host;

    /// <summary>When false, vibration requests are ignored (not passed on, not counted); true unless set.</summary>
    public bool VibrationEnabled { get; set; } = true;

    /// <summary>Vibrations asked for so far.</summary>
    public int VibrationCount => _vibrationTimes.Count;

    /// <summary>The game time (scaled seconds since start) of each vibration, in order.</summary>
    public IReadOnlyList<float> VibrationTimes => _vibrationTimes;

    /// <summary>Vibrates once for the standard short time.</summary>
    public void Vibrate() => Vibrate(DefaultVibrationSeconds);

    /// <summary>Vibrates once for <paramref name="seconds"/>.</summary>
    public void Vibrate(float seconds)
    {
        if (!VibrationEnabled || !(seconds > 0f))
        {
            return;
        }

        _vibrationTimes.Add(_host.Time.Time);
        _host.Backend.Vibrate(seconds);
    }
}
