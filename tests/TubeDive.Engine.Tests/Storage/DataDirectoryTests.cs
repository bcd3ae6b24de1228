/*
 * Checks which folder DataDirectory.Resolve picks for the game's data from an override, a variable
 * lookup and a host system. The tests hand in the lookup and the system as arguments, so the rules
 * for Windows, macOS and Linux run on one machine without reading its real variables. The order
 * under test is the override, then the system's own variables, then a folder beside the game with
 * a warning. Log capture has to open before Resolve is called, since the warnings are part of the
 * result.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Platform;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Tests.Storage;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// Built at run time from the folder the tests run in, because both the fallback path and the
    /// warning that quotes it depend on it.
    /// </summary>
    private static readonly string Beside = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// A variable counts only when it is an absolute path: "xdg" and "" are passed over as if
    /// unset. The override follows another rule: "relative/save" is accepted and made absolute
    /// against the current directory, and "/games/./save/" loses its dot but keeps its trailing
    /// slash.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, bool> LinuxCases() => new()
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
    [MemberData(nameof(LinuxCases))]
    public void On_linux_the_override_comes_first_then_xdg_then_home_then_beside_the_game(
        string? overrideDirectory, string? xdgDataHome, string? home, string expected, bool warned)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        using var log = Log.Capture();

        string resolved = DataDirectory.Resolve(overrideDirectory, name => environment.GetValueOrDefault(name), HostSystem.Linux);

        Assert.Equal(expected, resolved);
        Assert.Equal(
            warned ? [$"Neither XDG_DATA_HOME nor HOME is an absolute path; the game keeps its data in {Beside}"] : [],
            log.Messages(LogLevel.Warning));
    }

    // Each system's own variables, and the variables of the other systems that must be ignored.
    public static TheoryData<HostSystem, string, string> SystemCases() => new()
    {
        { HostSystem.Windows, @"APPDATA=C:\Users\Ann\AppData\Roaming;USERPROFILE=C:\Users\Ann;HOME=/home/ann", @"C:\Users\Ann\AppData\Roaming\TubeDive" },
        { HostSystem.Windows, @"APPDATA=C:\Users\Ann\AppData\Roaming\", @"C:\Users\Ann\AppData\Roaming\TubeDive" },
        { HostSystem.Windows, @"APPDATA=\\server\profiles\ann", @"\\server\profiles\ann\TubeDive" },
        { HostSystem.Windows, @"APPDATA=Roaming;USERPROFILE=D:\Profiles\Ann", @"D:\Profiles\Ann\AppData\Roaming\TubeDive" },
        { HostSystem.Windows, @"USERPROFILE=C:/Users/Ann", @"C:/Users/Ann\AppData\Roaming\TubeDive" },
        { HostSystem.MacOS, "HOME=/Users/ann;XDG_DATA_HOME=/xdg", "/Users/ann/Library/Application Support/TubeDive" },
        { HostSystem.MacOS, "HOME=/Users/ann/", "/Users/ann/Library/Application Support/TubeDive" },
        { HostSystem.Linux, @"APPDATA=C:\Users\Ann;HOME=/home/ann", "/home/ann/.local/share/tubedive" },
    };

    /// <summary>
    /// Falling back among the system's own variables is silent: APPDATA=Roaming is relative, so the
    /// result comes from USERPROFILE plus AppData\Roaming, and no warning may appear.
    /// </summary>
    [Theory]
    [MemberData(nameof(SystemCases))]
    public void Each_system_keeps_the_data_in_its_own_place(HostSystem system, string variables, string expected)
    {
        var environment = ParseVariables(variables);
        using var log = Log.Capture();

        string resolved = DataDirectory.Resolve(null, name => environment.GetValueOrDefault(name), system);

        Assert.Equal(expected, resolved);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// C:Roaming names a drive but starts from that drive's current folder, so it is not absolute.
    /// Two rows also hold an absolute variable of another system, such as HOME on Windows, which
    /// must not be used.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Windows, @"APPDATA=Roaming;USERPROFILE=Ann;HOME=/home/ann", "Neither APPDATA nor USERPROFILE is")]
    [InlineData(HostSystem.Windows, @"APPDATA=C:Roaming", "Neither APPDATA nor USERPROFILE is")]
    [InlineData(HostSystem.MacOS, "HOME=Users/ann;XDG_DATA_HOME=/xdg", "HOME is not")]
    [InlineData(HostSystem.MacOS, "", "HOME is not")]
    public void Without_a_usable_variable_the_data_goes_beside_the_game_with_a_warning(HostSystem system, string variables, string why)
    {
        var environment = ParseVariables(variables);
        using var log = Log.Capture();

        string resolved = DataDirectory.Resolve(null, name => environment.GetValueOrDefault(name), system);

        Assert.Equal(Beside, resolved);
        Assert.Equal([$"{why} an absolute path; the game keeps its data in {Beside}"], log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_command_line_folder_wins_on_every_system()
    {
        foreach (HostSystem system in Enum.GetValues<HostSystem>())
        {
            Assert.Equal("/games/save", DataDirectory.Resolve("/games/save", _ => @"C:\Users\Ann", system));
        }
    }

    /// <summary>
    /// Turns "A=x;B=y" into a lookup table, splitting each pair at its first equals sign. An empty
    /// string gives an empty table, a repeated name keeps its last value, and a pair without an
    /// equals sign throws.
    /// </summary>
    private static Dictionary<string, string?> ParseVariables(string variables)
    {
        var environment = new Dictionary<string, string?>();
        foreach (string pair in variables.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = pair.IndexOf('=');
            environment[pair[..equals]] = pair[(equals + 1)..];
        }

        return environment;
    }
}
