using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Physics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// A soft contact shadow on the surface under the object: the first solid collider straight
/// below it on <see cref="RenderSettings.ShadowReceivers"/>, within <see cref="MaxHeight"/>.
/// Where nothing is below (over the sea) there is no shadow. The higher the object floats over
/// the surface, the wider and fainter its shadow, so its height reads from the shadow alone.
/// Drawn while enabled on an active object and <see cref="Visible"/>.
/// </summary>
public sealed class ShadowCaster : Component
{
    /// <summary>How far below the casting point the surface is looked for, and where the shadow has faded out.</summary>
    public float MaxHeight { get; set; } = 8f;

    /// <summary>The shadow's size across (x) and along (z, the object's forward) when touching the surface, in world units.</summary>
    public Vector2 Size { get; set; } = new(1f, 1f);

    /// <summary>Darkness when touching the surface, 0–1.</summary>
    public float Opacity { get; set; } = 0.45f;

    public ShadowShape Shape { get; set; } = ShadowShape.Round;

    /// <summary>The point the shadow is cast from, in the object's own axes (before its scale): e.g. a character's feet.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Drawn when true (and enabled on an active object).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>How much wider the shadow is at <see cref="MaxHeight"/> than at contact.</summary>
    public const float Spread = 0.6f;

    /// <summary>How far above the surface the shadow is laid, clear of its depth.</summary>
    public const float Lift = 0.03f;

    internal int RegistrySlot { get; set; } = -1;

    /// <summary>The point shadows are cast from, in world space.</summary>
    public Vector3 CastingPoint => Offset == Vector3.Zero ? Transform.Position : Transform.Position + Vector3.Transform(Offset, Transform.Rotation);

    /// <summary>
    /// A box certain to hold the shadow wherever the surface under it is: the column from the
    /// casting point down to <see cref="MaxHeight"/> below, as wide as the widest shadow.
    /// A renderer culls with it before looking for the surface.
    /// </summary>
    public Bounds ReachBounds
    {
        get
        {
            Vector3 point = CastingPoint;
            float height = MathF.Max(MaxHeight, 0f);
            float across = MathF.Max(Size.X, Size.Y) * (1f + Spread);
            return new Bounds(point - new Vector3(0f, height * 0.5f, 0f), new Vector3(across, height + (Lift * 2f), across));
        }
    }

    /// <summary>
    /// Finds the shadow's place this frame: false when hidden, fully faded or over no surface on
    /// <paramref name="receivers"/> (a layer mask; trigger colliders never receive one).
    /// </summary>
    public bool TryGetSpot(int receivers, out ShadowSpot spot)
    {
        spot = default;
        float reach = MaxHeight;
        if (!Visible || !(Opacity > 0f) || !(reach > 0f) || !(Size.X > 0f) || !(Size.Y > 0f) || receivers == 0)
        {
            return false;
        }

        Vector3 point = CastingPoint;

        // Start the ray a touch above the point, so a caster standing exactly on the surface still finds it.
        Vector3 origin = point + new Vector3(0f, Lift, 0f);
        if (!Physics.Raycast(origin, -Vector3.UnitY, reach + Lift, receivers, queryTriggers: false, out RaycastHit hit))
        {
            return false;
        }

        float height = MathF.Max(0f, hit.Distance - Lift);
        float rise = Math.Clamp(height / reach, 0f, 1f);
        float opacity = Math.Min(Opacity, 1f) * (1f - rise) * (1f - rise);
        if (!(opacity > 0.004f))
        {
            return false;
        }

        Vector3 forward = Transform.Forward;
        float yaw = (forward.X * forward.X) + (forward.Z * forward.Z) > 1e-8f ? MathF.Atan2(forward.X, forward.Z) : 0f;
        spot = new ShadowSpot(hit.Point + new Vector3(0f, Lift, 0f), Size * (1f + (Spread * rise)), yaw, opacity, Shape);
        return true;
    }

    protected internal override void OnEnable() => Host.Rendering.ShadowCasters.Add(this);

    protected internal override void OnDisable() => Host.Rendering.ShadowCasters.Remove(this);
}
