/*
 * Duplicates an object tree depth first: each object is created under its new parent, given the
 * source's tag, layer and local transform, then its components, its children and last its active
 * state. Only the component types listed in CopyComponents are carried over; a new type on the
 * template must be added there. CreatureAuthoring calls Copy once per table entry, then sets name,
 * picture, position and scale itself.
 */
using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Dive;

/// <summary>
/// Copies the dive's template creature image (its picture, trigger, creature behaviour and
/// child markers) under a parent, the way the scene editor duplicates an object.
/// </summary>
internal static class CreatureImageCopy
{
    public static SpriteRenderer Copy(SpriteRenderer template, Transform parent)
    {
        var copy = CopyObject(template.GameObject, parent);
        return copy.GetComponent<SpriteRenderer>()!;
    }

    /// <summary>
    /// The parent must lie outside the source's own tree, or the walk would meet its own copies and
    /// not end.
    /// </summary>
    private static GameObject CopyObject(GameObject source, Transform parent)
    {
        var copy = parent.GameObject.Scene.CreateObject(source.Name, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        CopyComponents(source, copy);
        // Children are copied in sibling order, so the locked marker stays the first child, where
        // CreaturesAppear and CreatureColours look for it.
        for (int i = 0; i < source.Transform.ChildCount; i++)
        {
            CopyObject(source.Transform.GetChild(i).GameObject, copy.Transform);
        }

        copy.SetActive(source.ActiveSelf);
        return copy;
    }

    private static void CopyComponents(GameObject source, GameObject copy)
    {
        if (source.GetComponent<SpriteRenderer>() is { } sprite)
        {
            var to = copy.AddComponent<SpriteRenderer>();
            to.Sprite = sprite.Sprite;
            to.Color = sprite.Color;
            to.FlipX = sprite.FlipX;
            to.FlipY = sprite.FlipY;
            to.SortingOrder = sprite.SortingOrder;
            to.Visible = sprite.Visible;
        }

        if (source.GetComponent<BoxCollider2D>() is { } box)
        {
            var to = copy.AddComponent<BoxCollider2D>();
            to.Size = box.Size;
            to.Offset = box.Offset;
            to.IsTrigger = box.IsTrigger;
        }

        if (source.GetComponent<CircleCollider2D>() is { } circle)
        {
            var to = copy.AddComponent<CircleCollider2D>();
            to.Radius = circle.Radius;
            to.Offset = circle.Offset;
            to.IsTrigger = circle.IsTrigger;
        }

        // No fields to copy: its Awake reads the index, image and scale from the object it sits
        // on.
        if (source.GetComponent<CreaturesAppear>() != null)
        {
            copy.AddComponent<CreaturesAppear>();
        }
    }
}
