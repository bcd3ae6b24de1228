using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tests.Support;

internal static class RecorderExtensions
{
    /// <summary>Adds a <see cref="Recorder"/> the way a scene builder does: add first, then set its fields.</summary>
    public static Recorder Record(this GameObject gameObject, List<string> journal, string label, Action<Recorder, string>? hook = null)
    {
        var recorder = gameObject.AddComponent<Recorder>();
        recorder.Journal = journal;
        recorder.Label = label;
        recorder.Hook = hook;
        return recorder;
    }

    /// <summary>The journal's entries without the per-frame ones, for lifecycle assertions.</summary>
    public static string[] WithoutFrameCalls(this List<string> journal) =>
        journal.Where(e => !e.EndsWith(".Update", StringComparison.Ordinal)
            && !e.EndsWith(".FixedUpdate", StringComparison.Ordinal)
            && !e.EndsWith(".LateUpdate", StringComparison.Ordinal)).ToArray();
}
