using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;

namespace TubeDive.Game.Dive;

/// <summary>
/// Colours the dive's creature images from the saved flags: a creature already met shows in
/// full colour with its locked marker (its first child) shrunk to nothing, any other as a black
/// silhouette.
/// </summary>
internal static class CreatureColours
{
    public static void Show(SpriteRenderer[] images, List<bool>? flags)
    {
        if (flags == null)
        {
            Log.Warning("The dive found no save data; every creature shows as not yet met.");
        }
        else if (images.Length > flags.Count)
        {
            Log.Warning($"The dive has {images.Length} creature images but only {flags.Count} saved creature flags; the rest show as not yet met.");
        }

        for (int i = 0; i < images.Length; i++)
        {
            SpriteRenderer image = images[i];
            if (flags != null && i < flags.Count && flags[i])
            {
                image.Color = Color.White;
                if (image.Transform.ChildCount > 0)
                {
                    image.Transform.GetChild(0).LocalScale = Vector3.Zero;
                }
            }
            else
            {
                image.Color = Color.Black;
            }
        }
    }
}
