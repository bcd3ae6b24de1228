using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Flow;

/// <summary>Switches all of the game's log output on or off when it is created.</summary>
public sealed class DebugLog : Component
{
    /// <summary>Set by the scene builder: whether the game logs at all.</summary>
    public bool logEnable = true;

    protected override void Awake() => Log.Enabled = logEnable;
}
