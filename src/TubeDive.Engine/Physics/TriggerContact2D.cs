using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>
/// A 2D pair that started overlapping this step, as it stood when it was found. The switch-on
/// ids tell at delivery whether either collider has been switched off (and maybe on) since.
/// </summary>
internal readonly record struct TriggerContact2D(Collider2D A, bool ATrigger, Rigidbody2D? BodyA, int PairIdA, Collider2D B, bool BTrigger, Rigidbody2D? BodyB, int PairIdB) : ITriggerContact<Collider2D>
{
    public GameObject? BodyObjectA => BodyA?.GameObject;

    public GameObject? BodyObjectB => BodyB?.GameObject;

    /// <summary>Both colliders are still the switched-on, live colliders the pair was found with.</summary>
    public bool StillInPlay =>
        A.IsAlive && A.RegistryIndex >= 0 && A.PairId == PairIdA
        && B.IsAlive && B.RegistryIndex >= 0 && B.PairId == PairIdB;
}
