/*
 * Holds the interface colours and the sprites that the UI builders share. Each sprite is made from
 * its SVG on first access and then kept, so later reads get the same instance.
 */
using TubeDive.Engine.Rendering;

namespace TubeDive.Game.Content;

/// <summary>The game's pictures (SVG files we drew, under content/art) and its interface colours.</summary>
public static class GameArt
{
    public static readonly Color Accent = Color.FromHex("#FFB300");
    public static readonly Color AccentDark = Color.FromHex("#B86E00");
    public static readonly Color Ink = Color.FromHex("#1D2B44");
    public static readonly Color Outline = Color.FromHex("#0B3B5E");
    public static readonly Color Good = Color.FromHex("#3BC46B");
    public static readonly Color Bad = Color.FromHex("#E2574C");
    public static readonly Color Panel = Color.FromHex("#FFFFFF");
    public static readonly Color BarBack = new(0f, 0f, 0f, 0.35f);

    /// <summary>
    /// Lazy also keeps a factory's exception: if the first load fails, later reads throw it again
    /// without retrying.
    /// </summary>
    private static readonly Lazy<Sprite> FullStarSprite = new(() => Svg("star-full", 128, 128));
    private static readonly Lazy<Sprite> EmptyStarSprite = new(() => Svg("star-empty", 128, 128));
    /// <summary>
    /// 128×160 keeps nearly the proportions of the HUD's 150×188 hand rectangle.
    /// </summary>
    private static readonly Lazy<Sprite> HandSprite = new(() => Svg("hand", 128, 160));

    public static Sprite FullStar => FullStarSprite.Value;

    public static Sprite EmptyStar => EmptyStarSprite.Value;

    public static Sprite Hand => HandSprite.Value;

    /// <summary>
    /// "hand" becomes art/hand.svg.
    /// </summary>
    private static Sprite Svg(string name, int width, int height) =>
        new(name, Texture.FromSvgFile(name, Path.Combine("art", name + ".svg"), width, height));
}
