using TubeDive.Engine.Cloud;
using TubeDive.Engine.Random;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Hosting;

/// <summary>How a host is set up: its scenes, where it saves, its random numbers.</summary>
public sealed class GameHostOptions
{
    /// <summary>The scenes the game can load; scene 0 loads on the first frame.</summary>
    public SceneBuildList Scenes { get; init; } = new();

    /// <summary>Build index loaded on the first frame; −1 loads nothing.</summary>
    public int StartScene { get; init; }

    /// <summary>Where saves and logs go. Without one (and without <see cref="Prefs"/>) a temporary folder is used.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>A ready preference store, shared with other hosts in tests.</summary>
    public PreferenceStore? Prefs { get; init; }

    /// <summary>The random source; without one, <see cref="Seed"/> seeds a fresh one.</summary>
    public IRandomSource? Random { get; init; }

    public int? Seed { get; init; }

    /// <summary>The secure byte source; the system's unless a test scripts one.</summary>
    public ICryptoRandomSource? CryptoRandom { get; init; }

    /// <summary>The game's settings; without them the defaults apply.</summary>
    public GameSettings? Settings { get; init; }

    /// <summary>Makes the host's cloud-services package (tests set clocks and batch sizes here); without it the local package is used.</summary>
    public Func<GameHost, ICloudServices>? Cloud { get; init; }

    /// <summary>Turns on the debug shortcuts.</summary>
    public bool DebugMode { get; init; }

    /// <summary>
    /// When true, an exception thrown by a component callback is rethrown after it is logged,
    /// so a test fails at the fault. The game itself logs and carries on.
    /// </summary>
    public bool RethrowCallbackExceptions { get; init; }
}
