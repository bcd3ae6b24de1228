/*
 * Extends GameObject with shorthands that the physics tests use to set up a scene. Place, Scaled,
 * Body and Body2D return the object, so they chain and usually come first. The collider helpers
 * and Listen return the component they added, so a test that needs the object afterwards keeps its
 * own reference or goes through the component's GameObject.
 */
using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tests.Physics;

/// <summary>Scene-builder shorthands: place an object, give it a collider or a body, listen to its triggers.</summary>
internal static class PhysicsBuild
{
    /// <summary>
    /// Sets local values, so under a parent the position is an offset from that parent. Angles are
    /// in degrees, and omitting them resets the rotation to zero angles.
    /// </summary>
    public static GameObject Place(this GameObject go, float x, float y, float z, float pitch = 0f, float yaw = 0f, float roll = 0f)
    {
        go.Transform.LocalPosition = new Vector3(x, y, z);
        go.Transform.LocalRotation = EngineMath.FromEuler(pitch, yaw, roll);
        return go;
    }

    public static GameObject Scaled(this GameObject go, float x, float y, float z)
    {
        go.Transform.LocalScale = new Vector3(x, y, z);
        return go;
    }

    /// <summary>
    /// The sizes are full edge lengths, so the default box reaches 0.5 from its centre on each
    /// axis.
    /// </summary>
    public static BoxCollider Box(this GameObject go, float sx = 1f, float sy = 1f, float sz = 1f, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(sx, sy, sz);
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(this GameObject go, float radius, bool trigger = false)
    {
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public static CapsuleCollider Capsule(this GameObject go, float radius, float height, bool trigger = false)
    {
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.IsTrigger = trigger;
        return capsule;
    }

    public static BoxCollider2D Rect2D(this GameObject go, float sx = 1f, float sy = 1f, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(sx, sy);
        box.IsTrigger = trigger;
        return box;
    }

    public static CircleCollider2D Circle2D(this GameObject go, float radius, bool trigger = false)
    {
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = trigger;
        return circle;
    }

    public static GameObject Body(this GameObject go)
    {
        go.AddComponent<Rigidbody>();
        return go;
    }

    public static GameObject Body2D(this GameObject go)
    {
        go.AddComponent<Rigidbody2D>();
        return go;
    }

    /// <summary>
    /// Several listeners can share one journal, which then shows the order of messages across
    /// objects. The optional hook lets a test change the scene in the middle of delivery.
    /// </summary>
    public static TriggerLog Listen(this GameObject go, List<string> journal, Action<TriggerLog, Component>? hook = null)
    {
        var log = go.AddComponent<TriggerLog>();
        log.Journal = journal;
        log.Hook = hook;
        return log;
    }
}
