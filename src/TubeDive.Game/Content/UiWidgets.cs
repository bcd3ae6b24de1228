using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.UI;

namespace TubeDive.Game.Content;

/// <summary>
/// The pieces every screen of the 1080×1920 canvas is built from: placed rects, outlined labels,
/// big rounded buttons, the full-screen dimmer and the rimmed title plates.
/// </summary>
internal static class UiWidgets
{
    /// <summary>A rect named <paramref name="name"/> under <paramref name="parent"/>, at <paramref name="position"/> and of <paramref name="size"/>.</summary>
    public static RectTransform Rect(Scene scene, string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rect = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A screen filling its parent, built hidden: its controller shows it.</summary>
    public static GameObject Screen(Scene scene, string name, Transform parent)
    {
        var rect = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.StretchToParent();
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    /// <summary>A label on <paramref name="rect"/>, outlined in the game's outline colour when <paramref name="outline"/> is above zero.</summary>
    public static Text Label(RectTransform rect, string value, float size, Color color, float outline)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        if (outline > 0f)
        {
            text.OutlineColor = GameArt.Outline;
            text.OutlineWidth = outline;
        }

        return text;
    }

    /// <summary>A fully rounded button of <paramref name="color"/> with a white outlined label.</summary>
    public static Button RoundButton(Scene scene, string name, Transform parent, Vector2 position, Vector2 size, Color color, string label, float fontSize)
    {
        var rect = Rect(scene, name, parent, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = size.Y * 0.5f;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = Rect(scene, "Label", rect.Transform, Vector2.Zero, size);
        Label(text, label, fontSize, Color.White, 6f);
        return button;
    }

    /// <summary>A deep-blue veil over the whole screen that lets the pointer through.</summary>
    public static Image Dimmer(Scene scene, Transform parent)
    {
        var rect = Rect(scene, "Bg", parent, Vector2.Zero, Vector2.Zero);
        rect.StretchToParent();
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = new Color(0.02f, 0.07f, 0.15f, 0.65f);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A screen's title near its top: a rimmed plate of <paramref name="color"/> carrying <paramref name="text"/>.</summary>
    public static Image TitlePlate(Scene scene, Transform parent, string name, Color color, string text, float fontSize)
    {
        var title = Rect(scene, name, parent, new Vector2(0f, 520f), new Vector2(860f, 240f));
        var plate = title.GameObject.AddComponent<Image>();

        // The screens fade their title in to white (the picture's own colours), so the plate's
        // colour is in its picture, not in its tint.
        plate.Sprite = PlateSprite(name, color, 860, 240);
        plate.Color = Color.White;
        plate.RaycastTarget = false;
        var label = Rect(scene, "Text", title.Transform, Vector2.Zero, new Vector2(860f, 240f));
        var words = Label(label, text, fontSize, Color.White, 8f);
        var follow = title.GameObject.AddComponent<FollowPlateAlpha>();
        follow.plate = plate;
        follow.label = words;
        return plate;
    }

    /// <summary>A rounded plate of <paramref name="color"/> with a darker rim, drawn at its size on the canvas.</summary>
    private static Sprite PlateSprite(string name, Color color, int width, int height)
    {
        string fill = ToHex(color);
        string rim = ToHex(new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f, 1f));
        string markup = string.Format(
            CultureInfo.InvariantCulture,
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{0}\" height=\"{1}\" viewBox=\"0 0 {0} {1}\">" +
            "<rect x=\"6\" y=\"6\" width=\"{2}\" height=\"{3}\" rx=\"60\" fill=\"{4}\" stroke=\"{5}\" stroke-width=\"10\"/></svg>",
            width,
            height,
            width - 12,
            height - 12,
            fill,
            rim);
        return new Sprite(name + "Plate", Texture.FromSvgMarkup(name + "Plate", markup, width, height), 1f);
    }

    private static string ToHex(Color c) => string.Format(
        CultureInfo.InvariantCulture,
        "#{0:X2}{1:X2}{2:X2}",
        (int)MathF.Round(c.R * 255f),
        (int)MathF.Round(c.G * 255f),
        (int)MathF.Round(c.B * 255f));
}
