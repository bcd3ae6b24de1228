using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>
/// Makes the colliders on its object and below it dynamic: they are tested against every other
/// collider, where colliders without a body are only tested against bodies. The engine never
/// moves anything by forces; objects are moved through their transforms. Switching the body off
/// takes its colliders out of every pair.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Authored flag; every body is moved by code, so it changes nothing in the engine.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Authored flag; there is no gravity in the engine.</summary>
    public bool UseGravity { get; set; }

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Moves the object to <paramref name="position"/>, keeping the frozen axes where they are.</summary>
    public void MovePosition(Vector3 position)
    {
        Vector3 current = Transform.Position;
        RigidbodyConstraints frozen = Constraints;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0)
        {
            position.X = current.X;
        }

        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0)
        {
            position.Y = current.Y;
        }

        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            position.Z = current.Z;
        }

        Transform.Position = position;
    }

    /// <summary>Turns the object to <paramref name="rotation"/>, keeping the Euler angles of the frozen axes.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        RigidbodyConstraints frozen = Constraints & RigidbodyConstraints.FreezeRotation;
        if (frozen == RigidbodyConstraints.None)
        {
            Transform.Rotation = rotation;
            return;
        }

        Vector3 current = Transform.EulerAngles;
        Vector3 target = EngineMath.ToEuler(rotation);
        if ((frozen & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            target.X = current.X;
        }

        if ((frozen & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            target.Y = current.Y;
        }

        if ((frozen & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            target.Z = current.Z;
        }

        Transform.EulerAngles = target;
    }

    protected internal override void Awake() => Physics.BodiesChanged();

    protected internal override void OnDisable() => Physics.BodySwitchedOff(this);

    protected internal override void OnDestroy() => Physics.BodiesChanged();
}
