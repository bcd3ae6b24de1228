/*
 * Checks that a vibration request is counted and timed by the host's device and passed on to the
 * headless backend, and that disabled or zero-length requests reach neither.
 */
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Audio;

public sealed class VibrationTests
{
    [Fact]
    public void Each_vibration_is_recorded_and_reaches_the_backend()
    {
        using var host = TestHosts.Empty();
        // Four steps put the first vibration at 1 s, and one more puts the second at 1.25 s.
        host.RunFrames(4, 0.25f);

        host.Device.Vibrate();
        host.Step(0.25f);
        host.Device.Vibrate(0.1f);

        Assert.Equal(2, host.Device.VibrationCount);
        Assert.Equal(new[] { 1f, 1.25f }, host.Device.VibrationTimes);
        Assert.Equal(2, host.Headless().VibrationCount);
        Assert.Equal(Device.DefaultVibrationSeconds + 0.1f, host.Headless().VibrationSeconds, 5);
    }

    [Fact]
    public void Switched_off_or_empty_vibrations_do_nothing()
    {
        using var host = TestHosts.Empty();

        // The zero length is tried while vibration is still enabled, so each reason for doing
        // nothing is tested alone.
        host.Device.Vibrate(0f);
        host.Device.VibrationEnabled = false;
        host.Device.Vibrate();

        Assert.Equal(0, host.Device.VibrationCount);
        Assert.Equal(0, host.Headless().VibrationCount);
    }
}
