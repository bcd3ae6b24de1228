namespace TubeDive.Engine.Physics;

/// <summary>A 2D pair that started overlapping this step, as it stood when it was found.</summary>
internal readonly record struct TriggerContact2D(Collider2D A, bool ATrigger, Rigidbody2D? BodyA, Collider2D B, bool BTrigger, Rigidbody2D? BodyB);
