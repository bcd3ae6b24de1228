using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Dive;

/// <summary>
/// The dive's two authoring commands, run when the scene is put together and never in play:
/// laying the creature images out from the creature table, and writing the depth labels.
/// </summary>
internal static class CreatureAuthoring
{
    /// <summary>
    /// Copies <paramref name="template"/> under <paramref name="holder"/> once per table entry.
    /// Later creatures sit further right and larger; depth maps linearly to height, with the
    /// deepest creature 673.2 units below the first line.
    /// </summary>
    public static void LayOutImages(DepthToMeetCreature? table, Transform? holder, SpriteRenderer? template)
    {
        if (table == null || holder == null || template == null)
        {
            Log.Error("Laying out the creatures needs the creature table, the holder and the template image.");
            return;
        }

        var entries = table.creaturesAndTheirDepth;
        int n = entries.Count;
        if (n == 0)
        {
            Log.Warning("The creature table is empty; no creature images were made.");
            return;
        }

        float deepest = entries[n - 1].depth;
        if (!(deepest > 0f))
        {
            Log.Error($"The deepest creature of the table must lie below the surface, not at depth {deepest}; no creature images were made.");
            return;
        }

        for (int i = 0; i < n; i++)
        {
            CreatureAndDepth entry = entries[i];
            SpriteRenderer copy = CreatureImageCopy.Copy(template, holder);
            copy.GameObject.Name = entry.name;
            copy.Sprite = entry.spriteImage;
            copy.Transform.LocalPosition = new Vector3((i * 34.89f / n) - 12.4f, 26.2f - (673.2f / deepest * entry.depth), 0f);
            copy.Transform.LocalScale = new Vector3(((i * 5.3f / n) + 0.6f) * 0.198f);
            copy.GameObject.SetActive(true);
        }
    }

    /// <summary>Writes each creature's depth into its label, in table order.</summary>
    public static void WriteDepthLabels(DepthToMeetCreature? table, TextLabel3D[] labels)
    {
        var entries = table?.creaturesAndTheirDepth;
        if (entries == null)
        {
            Log.Error("Writing the depth labels needs the creature table.");
            return;
        }

        if (labels.Length < entries.Count)
        {
            Log.Error($"The creature table has {entries.Count} entries but there are only {labels.Length} depth labels; the rest are not written.");
        }

        for (int i = 0; i < entries.Count && i < labels.Length; i++)
        {
            labels[i].Text = string.Format(CultureInfo.InvariantCulture, "{0}", entries[i].depth);
        }
    }
}
