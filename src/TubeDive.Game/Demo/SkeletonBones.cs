using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Demo;

/// <summary>
/// Draws the bones of the divers over their sprites: a dot at every bone and a thin bar from it
/// to its parent, placed each frame after the skeletons have posed. The dots and bars are made
/// once by the scene builder, one pair per bone.
/// </summary>
public sealed class SkeletonBones : Component
{
    /// <summary>Every bone shown, of both divers; set by the scene builder.</summary>
    public Transform[] bones = [];

    /// <summary>The dot of each bone, same order; set by the scene builder.</summary>
    public Transform[] markers = [];

    /// <summary>The bar from each bone's parent to the bone, same order; set by the scene builder.</summary>
    public Transform[] links = [];

    /// <summary>Holds the dots and bars; switched off while the bones are hidden. Set by the scene builder.</summary>
    public GameObject? holder;

    /// <summary>The bars' width, in world units.</summary>
    public float linkWidth = 0.12f;

    /// <summary>Whether the bones show.</summary>
    public bool Shown
    {
        get => holder != null && holder.ActiveSelf;
        set
        {
            if (holder != null && holder.ActiveSelf != value)
            {
                holder.SetActive(value);
            }
        }
    }

    protected override void LateUpdate()
    {
        if (Shown)
        {
            Place();
        }
    }

    private void Place()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            Transform bone = bones[i];
            Vector3 at = bone.Position;
            markers[i].LocalPosition = at;

            // The bar stands on the parent and reaches up its own y to the bone.
            Vector3 from = bone.Parent?.Position ?? at;
            Vector2 span = new(at.X - from.X, at.Y - from.Y);
            float length = span.Length();
            Transform link = links[i];
            link.LocalPosition = new Vector3(from.X, from.Y, at.Z);
            link.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-span.X, span.Y));
            link.LocalScale = new Vector3(linkWidth, Math.Max(length, 1e-4f), 1f);
        }
    }
}
