using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>
/// A 3D pair that started overlapping this step, as it stood when it was found. The switch-on
/// ids tell at delivery whether either collider has been switched off (and maybe on) since.
/// </summary>
internal readonly record struct TriggerContact(Collider A, bool ATrigger, Rigidbody? BodyA, int PairIdA, Collider B, bool BTrigger, Rigidbody? BodyB, int PairIdB) : ITriggerContact<Collider>
{
    public GameObject? BodyObjectA => BodyA?.GameObject;

    public GameObject? BodyObjectB => BodyB?.GameObject;

    /// <summary>Both colliders are still the switched-on, live colliders the pair was found with.</summary>
    public bool StillInPlay =>
        A.IsAlive && A.RegistryIndex >= 0 && A.PairId == PairIdA
        && B.IsAlive && B.RegistryIndex >= 0 && B.PairId == PairIdB;
}
