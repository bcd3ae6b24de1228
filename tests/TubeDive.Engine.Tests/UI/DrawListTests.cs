/*
 * Checks the list of draw items a UI scene produces: its order, what is left out, and the colours,
 * sizes and rectangles it carries in window pixels. Tests build a small hierarchy in a UiScene,
 * call Draws and compare the items, then often change one property and call Draws again without
 * stepping a frame. The list is therefore expected to reflect the present state of the objects.
 * Scenes of 540×960 show the 1080×1920 canvas at half size, which is where the factor 0.5 comes
 * from.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.UI;

namespace TubeDive.Engine.Tests.UI;

public sealed class DrawListTests
{
    /// <summary>
    /// Keeps the order of the list, so the first name is the item drawn furthest back.
    /// </summary>
    private static string[] Names(UiScene ui) => ui.Draws().Select(d => d.Source.Name).ToArray();

    [Fact]
    public void Items_come_back_to_front_by_canvas_order_then_hierarchy_and_skip_what_is_hidden()
    {
        using var ui = new UiScene();
        var fade = ui.AddCanvas("Fade", 100);
        ui.AddImage("cover", Vector2.Zero, new Vector2(1080f, 1920f), fade.Transform);
        var panel = ui.AddImage("panel", Vector2.Zero, new Vector2(600f, 600f));
        ui.AddImage("icon", Vector2.Zero, new Vector2(100f, 100f), panel.Transform);
        var label = ui.Element("label", Vector2.Zero, new Vector2(300f, 80f), panel.Transform).GameObject.AddComponent<Text>();
        label.Value = "12";
        var hidden = ui.AddImage("hidden", Vector2.Zero, new Vector2(100f, 100f), panel.Transform);
        hidden.GameObject.SetActive(false);
        ui.AddImage("bar", Vector2.Zero, new Vector2(600f, 40f));
        // Added last but with the lowest order, so "sky" must still come first.
        var lower = ui.AddCanvas("Lower", -5);
        ui.AddImage("sky", Vector2.Zero, new Vector2(1080f, 1920f), lower.Transform);

        // A parent precedes its children, and the whole "panel" branch precedes its sibling "bar".
        Assert.Equal(new[] { "sky", "panel", "icon", "label", "bar", "cover" }, Names(ui));

        // Three changes at once: "label" moves in front of "icon" in the list, "hidden" appears at
        // its place among the siblings, and "cover" goes with its disabled canvas.
        label.Transform.SetAsFirstSibling();
        hidden.GameObject.SetActive(true);
        fade.Enabled = false;

        Assert.Equal(new[] { "sky", "panel", "label", "icon", "hidden", "bar" }, Names(ui));
    }

    [Fact]
    public void Colours_carry_the_group_alpha_and_text_sizes_follow_the_window_and_the_element_scale()
    {
        using var ui = new UiScene(540, 960);
        var hud = ui.Element("hud", Vector2.Zero, new Vector2(600f, 200f));
        var group = hud.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var score = ui.Element("score", Vector2.Zero, new Vector2(300f, 100f), hud.Transform).GameObject.AddComponent<Text>();
        score.Value = "37";
        score.FontSize = 80f;
        score.Color = new Color(1f, 1f, 1f, 0.8f);
        score.OutlineWidth = 6f;
        score.OutlineColor = Color.Black;
        score.Alignment = UiAlignment.Right;
        score.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);

        // The "hud" element has a group but no graphic, so the text is the single item.
        var item = Assert.Single(ui.Draws());

        Assert.Equal(UiDrawKind.Text, item.Kind);
        Assert.Equal("37", item.Text);
        Assert.Same(ui.Canvas, item.Canvas);
        // Window scale and element scale both apply: 80 × 0.5 × 1.5 = 60 pixels, and the outline
        // becomes 6 × 0.5 × 1.5 = 4.5.
        Assert.Equal(80f * 0.5f * 1.5f, item.FontSize, 4);
        Assert.Equal(6f * 0.5f * 1.5f, item.OutlineWidth, 4);
        // The group alpha multiplies fill and outline separately: 0.8 × 0.5 = 0.4 and 1 × 0.5 =
        // 0.5.
        Assert.Equal(0.4f, item.Color.A, 4);
        Assert.Equal(0.5f, item.OutlineColor.A, 4);
        Assert.Equal(UiAlignment.Right, item.Alignment);
        // The 300×100 element shrinks to 225×75 around the window centre (270, 480).
        UiScene.Near(new RectangleF(270f - 112.5f, 480f - 37.5f, 225f, 75f), item.ScreenRect);

        group.Alpha = 0f;
        Assert.Empty(ui.Draws());
    }

    [Fact]
    public void Rounded_corners_are_given_in_pixels_and_never_exceed_half_the_shorter_side()
    {
        using var ui = new UiScene(540, 960);
        var button = ui.AddImage("play", Vector2.Zero, new Vector2(400f, 120f));
        button.CornerRadius = 40f;

        Assert.Equal(20f, Assert.Single(ui.Draws()).CornerRadius, 4);

        button.CornerRadius = 500f;
        // The button is 200×60 pixels here, so the radius of 500 × 0.5 = 250 is held at 60 / 2 =
        // 30.
        Assert.Equal(30f, Assert.Single(ui.Draws()).CornerRadius, 4);
    }

    /// <summary>
    /// A colour is stored as 8 bits a channel, so an alpha under half a step (0.5 / 255) leaves
    /// no mark: such items are not listed at all, wherever the alpha comes from.
    /// </summary>
    [Theory]
    [InlineData(1e-7f, 1f, false)]
    [InlineData(0.0019f, 1f, false)]
    [InlineData(0.5f, 0.0038f, false)]
    [InlineData(0.0020f, 1f, true)]
    [InlineData(0.5f, 0.004f, true)]
    [InlineData(0.05f, 1f, true)]
    public void Items_whose_alpha_rounds_to_nothing_are_not_listed(float imageAlpha, float groupAlpha, bool listed)
    {
        using var ui = new UiScene();
        var layer = ui.Element("layer", Vector2.Zero, new Vector2(1080f, 1920f));
        // Image and group alpha are judged by their product: 0.5 × 0.0038 = 0.0019 is below the
        // limit of about 0.00196, while 0.5 × 0.004 = 0.002 is above it.
        layer.GameObject.AddComponent<CanvasGroup>().Alpha = groupAlpha;
        var cover = ui.AddImage("cover", Vector2.Zero, new Vector2(1080f, 1920f), layer.Transform);
        cover.Color = new Color(0f, 0f, 0f, imageAlpha);
        var label = ui.Element("label", Vector2.Zero, new Vector2(300f, 80f), layer.Transform).GameObject.AddComponent<Text>();
        label.Value = "3";
        label.Color = new Color(1f, 1f, 1f, imageAlpha);

        Assert.Equal(listed ? new[] { "cover", "label" } : Array.Empty<string>(), Names(ui));
    }

    [Fact]
    public void Text_with_a_clear_fill_is_listed_for_its_outline_only_while_the_outline_shows()
    {
        using var ui = new UiScene();
        var label = ui.Element("label", Vector2.Zero, new Vector2(300f, 80f)).GameObject.AddComponent<Text>();
        label.Value = "7";
        // This fill is too faint to be listed by itself, so the item below is there on account of
        // the opaque outline.
        label.Color = new Color(1f, 1f, 1f, 0.001f);
        label.OutlineWidth = 4f;
        label.OutlineColor = Color.Black;

        UiDrawItem item = Assert.Single(ui.Draws());
        Assert.Equal(4f, item.OutlineWidth, 4);

        // The outline keeps its width of 4 but is now as faint as the fill, which leaves nothing
        // to show.
        label.OutlineColor = new Color(0f, 0f, 0f, 0.001f);
        Assert.Empty(ui.Draws());
    }
}
