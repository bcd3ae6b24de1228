using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Tests.Storage;

public sealed class GameSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tubedive-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void WithoutAFileTheDefaultsApply()
    {
        using var log = Log.Capture();

        var settings = GameSettings.Load(_dir, _ => null);

        Assert.Equal(string.Empty, settings.FeedbackUrl);
        Assert.Equal(15f, settings.RequestTimeoutSeconds);
        Assert.Equal((540, 960), (settings.WindowWidth, settings.WindowHeight));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void TheFileIsReadAndTheEnvironmentWins()
    {
        File.WriteAllText(Path.Combine(_dir, GameSettings.FileName),
            "{\"feedback_url\":\"https://feedback.example/api\",\"window_width\":600,\"request_timeout_seconds\":2.5}");
        var env = new Dictionary<string, string> { ["TUBEDIVE_WINDOW_WIDTH"] = "720" };

        var settings = GameSettings.Load(_dir, name => env.GetValueOrDefault(name));

        Assert.Equal("https://feedback.example/api", settings.FeedbackUrl);
        Assert.Equal(720, settings.WindowWidth);
        Assert.Equal(2.5f, settings.RequestTimeoutSeconds);
    }

    [Theory]
    [InlineData("{\"window_width\":\"wide\"}", "window_width")]
    [InlineData("{\"window_width\":5}", "window_width")]
    [InlineData("{\"request_timeout_seconds\":\"NaN\"}", "request_timeout_seconds")]
    public void ABadValueIsReportedAndTheDefaultUsed(string json, string name)
    {
        File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), json);
        using var log = Log.Capture();

        var settings = GameSettings.Load(_dir, _ => null);

        Assert.Equal(540, settings.WindowWidth);
        Assert.Equal(15f, settings.RequestTimeoutSeconds);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("Setting " + name));
    }

    [Theory]
    [InlineData("{\"feedback_url\":")]
    [InlineData("[1,2]")]
    public void ADamagedFileIsReportedAndTheDefaultsUsed(string text)
    {
        File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), text);
        using var log = Log.Capture();

        var settings = GameSettings.Load(_dir, _ => null);

        Assert.Equal(540, settings.WindowWidth);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("Settings file "));
    }
}
