using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Random;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Storage;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;

namespace TubeDive.Game.Tests.Support;

/// <summary>
/// A headless game for one test: its own data folder, a captured log, and the game's
/// process-wide state put back to a fresh app start before and after.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    private readonly bool _ownsDirectory;

    /// <param name="cryptoRandom">The host's secure bytes; seeded like the rest of the host unless a test scripts them.</param>
    /// <param name="showsFrames">Play as if a window showed the frames (see <see cref="HeadlessBackend.ShowsFrames"/>).</param>
    public GameTestHost(SceneBuildList? scenes = null, string? dataDirectory = null, int startScene = 0, bool debugMode = false, ICryptoRandomSource? cryptoRandom = null, bool showsFrames = false, GameSettings? settings = null)
    {
        ResetProcessState();
        _ownsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? NewDataDirectory();
        LogCapture = Log.Capture();
        Backend = new HeadlessBackend { ShowsFrames = showsFrames };
        Host = new GameHost(Backend, new GameHostOptions
        {
            Scenes = scenes ?? new SceneBuildList(new SceneDefinition("Empty", _ => { })),
            StartScene = startScene,
            DataDirectory = DataDirectory,
            Seed = 1234,
            CryptoRandom = cryptoRandom ?? new SeededByteSource(1234),
            RethrowCallbackExceptions = true,
            DebugMode = debugMode,
            Settings = settings,
        });
    }

    public GameHost Host { get; }

    public HeadlessBackend Backend { get; }

    public string DataDirectory { get; }

    public LogCapture LogCapture { get; }

    public static string NewDataDirectory()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tubedive-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A second look at the saved file, as the next app start would see it.</summary>
    public PreferenceStore ReopenStore() => new(DataDirectory);

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Dispose()
    {
        Host.Dispose();
        LogCapture.Dispose();
        ResetProcessState();
        if (_ownsDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void ResetProcessState()
    {
        EventDispatcher.RemoveAll();
        InGameData.Reset();
        Log.Enabled = true;
    }
}
