using System.Numerics;
using TubeDive.Game.Dive;

namespace TubeDive.Game.Content;

/// <summary>
/// The sea creatures of the dive, shallowest first: the name shown, the picture under
/// content/art/creatures and the depth in tubes at which the diver meets it. Their order is
/// the order of the saved creature flags.
/// </summary>
public static class CreatureTable
{
    /// <summary>Pixels of a creature picture (square).</summary>
    public const int PicturePixels = 512;

    /// <summary>World size of a creature picture at scale 1, before the layout's scales.</summary>
    public const float PictureSize = 24f;

    public static readonly IReadOnlyList<(string File, float Depth)> Entries = new (string, float)[]
    {
        ("clownfish", 5f),
        ("seahorse", 12f),
        ("starfish", 20f),
        ("crab", 30f),
        ("sea-turtle", 40f),
        ("jellyfish", 55f),
        ("pufferfish", 70f),
        ("octopus", 85f),
        ("stingray", 100f),
        ("dolphin", 120f),
        ("lobster", 140f),
        ("hammerhead-shark", 165f),
        ("manta-ray", 190f),
        ("moray-eel", 220f),
        ("orca", 250f),
        ("humpback-whale", 290f),
        ("squid", 330f),
        ("sunfish", 380f),
        ("nautilus", 430f),
        ("swordfish", 490f),
        ("sperm-whale", 560f),
        ("giant-squid", 640f),
        ("lanternfish", 730f),
        ("anglerfish", 830f),
        ("gulper-eel", 950f),
        ("vampire-squid", 1100f),
        ("dumbo-octopus", 1300f),
    };

    /// <summary>The picture file of a creature, relative to the content folder.</summary>
    public static string PicturePath(string file) => Path.Combine("art", "creatures", file + ".svg");

    /// <summary>"sea-turtle" → "Sea Turtle".</summary>
    public static string DisplayName(string file)
    {
        var words = file.Split('-');
        for (int i = 0; i < words.Length; i++)
        {
            words[i] = words[i].Length == 0 ? words[i] : char.ToUpperInvariant(words[i][0]) + words[i][1..];
        }

        return string.Join(' ', words);
    }

    /// <summary>The table as the dive's layout commands read it.</summary>
    public static DepthToMeetCreature Create()
    {
        var table = new DepthToMeetCreature();
        foreach (var (file, depth) in Entries)
        {
            table.creaturesAndTheirDepth.Add(new CreatureAndDepth
            {
                name = DisplayName(file),
                spriteImage = DiveArt.File("creature-" + file, PicturePath(file), PicturePixels, PicturePixels, PicturePixels / PictureSize, new Vector2(0.5f, 0.5f)),
                depth = depth,
            });
        }

        return table;
    }
}
