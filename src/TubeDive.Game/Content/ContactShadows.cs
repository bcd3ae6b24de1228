using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Content;

/// <summary>
/// The soft shadows that sit things on the road: one call per prefab, so each look is set in
/// one place. Sizes are at contact; a caster that rises shows a wider, fainter shadow.
/// </summary>
public static class ContactShadows
{
    /// <summary>Under the character's feet (the root is at the feet); a jump fades it.</summary>
    public static ShadowCaster UnderCharacter(GameObject root) => Add(root, new Vector2(1.15f, 1f), ShadowShape.Round, 0.5f, 6f);

    /// <summary>Under a floating pickup's model, so the shadow breathes with its bob.</summary>
    public static ShadowCaster UnderPickup(GameObject model) => Add(model, new Vector2(0.85f, 0.85f), ShadowShape.Round, 0.45f, 4f);

    /// <summary>A soft rim round a flat pad: the panel covers the middle, the edges lift it off the road.</summary>
    public static ShadowCaster UnderPad(GameObject root, float width, float depth) => Add(root, new Vector2(width + 0.35f, depth + 0.35f), ShadowShape.Box, 0.3f, 2f);

    /// <summary>Under a block on the road, a little wider than its foot.</summary>
    public static ShadowCaster UnderBlock(GameObject root, float width, float depth) => Add(root, new Vector2(width + 0.45f, depth + 0.45f), ShadowShape.Box, 0.5f, 3f);

    /// <summary>Under a spinning pillar's post.</summary>
    public static ShadowCaster UnderPost(GameObject root, float width) => Add(root, new Vector2(width * 2.2f, width * 2.2f), ShadowShape.Round, 0.5f, 3f);

    /// <summary>
    /// Under an obstacle floating <paramref name="height"/> over the road: the higher it hangs,
    /// the fainter and wider its shadow, so its height reads from the road.
    /// </summary>
    public static ShadowCaster UnderFloating(GameObject root, float width, float depth, float height) =>
        Add(root, new Vector2(width, depth), ShadowShape.Box, 0.55f, MathF.Max(6f, height * 2.2f));

    private static ShadowCaster Add(GameObject on, Vector2 size, ShadowShape shape, float opacity, float maxHeight)
    {
        var caster = on.AddComponent<ShadowCaster>();
        caster.Size = size;
        caster.Shape = shape;
        caster.Opacity = opacity;
        caster.MaxHeight = maxHeight;
        return caster;
    }
}
