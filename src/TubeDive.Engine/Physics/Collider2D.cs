using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>A 2D collision area on an object. (The shapes and their maths come with the physics work.)</summary>
public abstract class Collider2D : Component
{
}
