using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tests.Support;

/// <summary>
/// Writes "Label.Callback" into a shared journal for every lifecycle callback, then runs
/// <see cref="Hook"/> with the callback's name so a test can act at that exact point.
/// </summary>
internal sealed class Recorder : Component
{
    public List<string> Journal = new();

    public string Label = "?";

    public Action<Recorder, string>? Hook;

    protected internal override void Awake() => Note(nameof(Awake));

    protected internal override void OnEnable() => Note(nameof(OnEnable));

    protected internal override void Start() => Note(nameof(Start));

    protected internal override void FixedUpdate() => Note(nameof(FixedUpdate));

    protected internal override void Update() => Note(nameof(Update));

    protected internal override void LateUpdate() => Note(nameof(LateUpdate));

    protected internal override void OnDisable() => Note(nameof(OnDisable));

    protected internal override void OnDestroy() => Note(nameof(OnDestroy));

    private void Note(string callback)
    {
        Journal.Add(Label + "." + callback);
        Hook?.Invoke(this, callback);
    }
}
