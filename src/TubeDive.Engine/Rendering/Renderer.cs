using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// A component that puts something on screen with a <see cref="Material"/>: a mesh or a
/// sprite. It is drawn while it is enabled on an active object and <see cref="Visible"/>.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _own;
    private Material? _shared;

    private protected Renderer()
    {
    }

    /// <summary>Drawn when true (and enabled on an active object). Hiding keeps the renderer in the lists.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Among transparent things and sprites, higher orders draw later, over lower ones.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The axis-aligned box in world space that holds what is drawn, following the transform.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>
    /// This renderer's own material. Reading it when the renderer draws a shared material copies
    /// that material first (once), so that changes made through it touch this renderer alone.
    /// Setting it makes the given material this renderer's own, without copying it (and makes
    /// this renderer's object its owner if it has none).
    /// </summary>
    public Material Material
    {
        get
        {
            if (_own == null)
            {
                _own = _shared?.Clone() ?? new Material();
                _own.Owner = IsAlive ? GameObject : null;
                _shared = null;
            }

            return _own;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Owner == null && IsAlive)
            {
                value.Owner = GameObject;
            }

            _own = value;
            _shared = null;
        }
    }

    /// <summary>
    /// The material the renderer draws (the one to read when drawing). Setting it assigns a
    /// material that other renderers may share: changes to it show on all of them, until one of
    /// them reads <see cref="Material"/>, which gives that one its own copy.
    /// </summary>
    public Material SharedMaterial
    {
        get => _own ?? _shared ?? Material;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shared = value;
            _own = null;
        }
    }

    /// <summary>True while the renderer draws its own instance rather than a shared material.</summary>
    public bool HasOwnMaterial => _own != null;

    internal int RegistrySlot { get; set; } = -1;

    protected internal sealed override void Awake()
    {
        // Make the instance now, so drawing never allocates one.
        if (_own == null && _shared == null)
        {
            _ = Material;
        }
        else if (_own != null && _own.Owner == null)
        {
            _own.Owner = GameObject;
        }
    }

    protected internal sealed override void OnEnable() => Register(Host.Rendering);

    protected internal sealed override void OnDisable() => Unregister(Host.Rendering);

    private protected abstract void Register(RenderRegistry registry);

    private protected abstract void Unregister(RenderRegistry registry);

    /// <summary>The world-space box of a local box (centre, half size) under the object's transform.</summary>
    private protected Bounds TransformBox(Vector3 localCenter, Vector3 localExtents)
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        var center = Vector3.Transform(localCenter, m);
        var extents = new Vector3(
            (MathF.Abs(m.M11) * localExtents.X) + (MathF.Abs(m.M21) * localExtents.Y) + (MathF.Abs(m.M31) * localExtents.Z),
            (MathF.Abs(m.M12) * localExtents.X) + (MathF.Abs(m.M22) * localExtents.Y) + (MathF.Abs(m.M32) * localExtents.Z),
            (MathF.Abs(m.M13) * localExtents.X) + (MathF.Abs(m.M23) * localExtents.Y) + (MathF.Abs(m.M33) * localExtents.Z));
        return new Bounds(center, extents * 2f);
    }
}
