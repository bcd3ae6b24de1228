using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>
/// An object the physics world moves by itself, in the fixed step: gravity, linear drag, and
/// contacts with the world's solid colliders (and its ground plane, if it has one), with
/// restitution and friction. It does not turn and does not collide with other bodies. Its shape
/// is its own (<see cref="Shape"/>, <see cref="Radius"/>, <see cref="HalfExtents"/>), not a
/// collider, so a falling body never disturbs the index of colliders that stand still.
/// <para>
/// A body that has rested for <see cref="SleepDelay"/> seconds sleeps (costs nothing) until its
/// velocity is set or it is pushed; <see cref="SwitchOffAfter"/> seconds after it first moved,
/// its physics switches off for good and it stays where it is (<see cref="SwitchOn"/> restarts
/// it), so a scene that keeps making bodies keeps a flat cost.
/// </para>
/// </summary>
public sealed class DynamicBody : Component, IRegistryEntry
{
    private float _mass = 1f;
    private Vector3 _velocity;

    /// <summary>Speed below which a body in contact counts as resting, in units per second.</summary>
    public const float RestSpeed = 0.05f;

    /// <summary>How long a body rests before it sleeps, in seconds.</summary>
    public const float SleepDelay = 0.5f;

    /// <summary>Mass in kilograms, above 0: pushes (<see cref="AddImpulse"/>) move light bodies more.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass must be a positive number");
    }

    /// <summary>Velocity in units per second; setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            Wake();
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>How much of its speed the body loses to the air, per second (0: none).</summary>
    public float LinearDrag { get; set; }

    /// <summary>0 (no bounce) to 1 (bounces back as fast as it came).</summary>
    public float Restitution { get; set; } = 0.3f;

    /// <summary>How much sideways speed a contact takes away, as a share of the push it gives (Coulomb's friction coefficient).</summary>
    public float Friction { get; set; } = 0.5f;

    public BodyShape Shape { get; set; } = BodyShape.Sphere;

    /// <summary>The sphere's radius (with <see cref="BodyShape.Sphere"/>).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Half the box's size along each world axis (with <see cref="BodyShape.Box"/>).</summary>
    public Vector3 HalfExtents { get; set; } = new(0.5f);

    /// <summary>Seconds of simulation after which the body's physics switches itself off; never by default.</summary>
    public float SwitchOffAfter { get; set; } = float.PositiveInfinity;

    /// <summary>Seconds this body has been simulated since it was (last) switched on.</summary>
    public float SimulatedSeconds { get; internal set; }

    /// <summary>False once its physics is switched off: the world no longer moves it.</summary>
    public bool IsSimulated { get; private set; } = true;

    /// <summary>Resting: not moved until woken.</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>Whether the body touched something solid in the last step.</summary>
    public bool IsTouching { get; internal set; }

    /// <summary>Seconds it has been resting.</summary>
    internal float RestSeconds;

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    /// <summary>Changes the velocity by <paramref name="impulse"/> / mass (a kick), waking the body.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity = _velocity + (impulse / _mass);

    /// <summary>Stops simulating it: it stays where it is, its velocity kept for a later <see cref="SwitchOn"/>.</summary>
    public void SwitchOff() => IsSimulated = false;

    /// <summary>Simulates it again, with a fresh <see cref="SwitchOffAfter"/> time.</summary>
    public void SwitchOn()
    {
        IsSimulated = true;
        SimulatedSeconds = 0f;
        Wake();
    }

    internal void Wake()
    {
        IsSleeping = false;
        RestSeconds = 0f;
    }

    internal void Sleep()
    {
        IsSleeping = true;
        _velocity = Vector3.Zero;
    }

    /// <summary>The world's step writes the velocity without waking the body.</summary>
    internal void SetVelocityQuietly(Vector3 velocity) => _velocity = velocity;

    protected internal override void Awake() => Physics.Add(this);

    protected internal override void OnDestroy() => Physics.Remove(this);
}
