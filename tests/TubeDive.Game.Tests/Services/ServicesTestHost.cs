using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Storage;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;

namespace TubeDive.Game.Tests.Services;

/// <summary>
/// A headless game for one services test: a loading scene with the services placed as the
/// loading scene places them, the test's settings and data folder, a captured log, and the
/// game's process-wide state put back to a fresh app start before and after.
/// </summary>
internal sealed class ServicesTestHost : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    public ServicesTestHost(string dataDirectory, IReadOnlyDictionary<string, string>? settings = null, bool debug = false)
    {
        ResetProcessState();
        DataDirectory = dataDirectory;
        LogCapture = Log.Capture();
        Host = new GameHost(new HeadlessBackend(), new GameHostOptions
        {
            Scenes = new SceneBuildList(new SceneDefinition("Loading", ServicesSceneSetup.AddTo)),
            DataDirectory = dataDirectory,
            Settings = GameSettings.FromValues(settings ?? new Dictionary<string, string>()),
            DebugMode = debug,
            Seed = 1234,
            RethrowCallbackExceptions = true,
        });
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public GameHost Host { get; }

    public string DataDirectory { get; }

    public LogCapture LogCapture { get; }

    /// <summary>The thread that steps the game.</summary>
    public int MainThreadId { get; }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it did not come.</summary>
    public bool StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return condition();
            }

            Host.Step(1f / 60f);
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Steps frames for a while longer, giving late callbacks time to show.</summary>
    public void StepAWhile(int frames = 30)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(1f / 60f);
            Thread.Sleep(2);
        }
    }

    /// <summary>Starts the game and waits until the cloud start-up has run to its end.</summary>
    public void StartAndWaitForCloud()
    {
        Host.Step(1f / 60f);
        Assert.True(StepUntil(() => CloudServicesInitializer.DependencyStatus != Engine.Cloud.DependencyStatus.NotChecked), "the dependency check never finished");
    }

    public void Dispose()
    {
        Host.Dispose();
        LogCapture.Dispose();
        ResetProcessState();
    }

    private static void ResetProcessState()
    {
        EventDispatcher.RemoveAll();
        InGameData.Reset();
        Log.Enabled = true;
        TrackingHelper.Analytics = null;
    }
}
