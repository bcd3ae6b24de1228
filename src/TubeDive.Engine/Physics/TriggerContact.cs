namespace TubeDive.Engine.Physics;

/// <summary>A 3D pair that started overlapping this step, as it stood when it was found.</summary>
internal readonly record struct TriggerContact(Collider A, bool ATrigger, Rigidbody? BodyA, Collider B, bool BTrigger, Rigidbody? BodyB);
