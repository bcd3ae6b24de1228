namespace TubeDive.Engine.Scenes;

/// <summary>The lifecycle callbacks the host invokes on components.</summary>
internal enum Callback
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}
