using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>A 3D collision volume on an object. (The shapes and their maths come with the physics work.)</summary>
public abstract class Collider : Component
{
}
