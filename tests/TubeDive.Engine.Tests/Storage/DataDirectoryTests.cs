using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Tests.Storage;

public sealed class DataDirectoryTests
{
    private static readonly string Beside = Path.Combine(AppContext.BaseDirectory, "data");

    public static TheoryData<string?, string?, string?, string, bool> Cases() => new()
    {
        // override, XDG_DATA_HOME, HOME → expected directory, warned
        { "/games/save", "/xdg", "/home/ann", "/games/save", false },
        { "/games/./save/", null, null, "/games/save/", false },
        { "relative/save", "/xdg", "/home/ann", Path.GetFullPath("relative/save"), false },
        { null, "/xdg", "/home/ann", "/xdg/tubedive", false },
        { "", "/xdg/", "/home/ann", "/xdg/tubedive", false },
        { null, "xdg", "/home/ann", "/home/ann/.local/share/tubedive", false },
        { null, "", "/home/ann", "/home/ann/.local/share/tubedive", false },
        { null, null, "/home/ann", "/home/ann/.local/share/tubedive", false },
        { null, null, null, Beside, true },
        { null, "xdg", "home/ann", Beside, true },
        { null, "", "", Beside, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolve_picks_the_override_then_xdg_then_home_then_beside_the_game(
        string? overrideDirectory, string? xdgDataHome, string? home, string expected, bool warned)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        using var log = Log.Capture();

        string resolved = DataDirectory.Resolve(overrideDirectory, name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, resolved);
        Assert.Equal(
            warned ? [$"Neither XDG_DATA_HOME nor HOME is an absolute path; the game keeps its data in {Beside}"] : [],
            log.Messages(LogLevel.Warning));
    }
}
