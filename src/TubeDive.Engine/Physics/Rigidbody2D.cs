using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>The 2D counterpart of <see cref="Rigidbody"/>: its 2D colliders are dynamic; moved by code only.</summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>Authored flag; every body is moved by code.</summary>
    public bool IsKinematic { get; set; } = true;

    protected internal override void Awake() => Physics.BodiesChanged();

    protected internal override void OnDisable() => Physics.BodySwitchedOff(this);

    protected internal override void OnDestroy() => Physics.BodiesChanged();
}
