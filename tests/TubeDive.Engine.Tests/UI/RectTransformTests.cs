/*
 * Checks where RectTransform places elements in canvas units, in screen pixels and in the parent's
 * local space, and that the different ways of moving or sizing an element agree. Each test builds
 * its own UiScene, adds elements through it and reads the rectangles back; frames run only where a
 * test calls Step, after a screen resize or for a tween. Expected rectangles start from the
 * canvas's bottom left corner with y up, while local positions run from the parent's pivot to the
 * element's.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;

namespace TubeDive.Engine.Tests.UI;

public sealed class RectTransformTests
{
    public static TheoryData<int, int, string> Layouts()
    {
        // Two window sizes times four layouts make eight cases. Both windows have the same 9:16
        // shape, which keeps the canvas at 1080 by 1920, so one expected canvas rectangle serves
        // both.
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1080, 1920), (540, 960) })
        {
            foreach (string layout in new[] { "point", "stretch", "corner pivot", "nested and scaled" })
            {
                data.Add(w, h, layout);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Elements_land_where_their_anchors_pivot_and_offsets_put_them_at_any_window_size(int width, int height, string layout)
    {
        using var ui = new UiScene(width, height);
        RectTransform rect;
        RectangleF expectedCanvas;
        switch (layout)
        {
            case "point":
                rect = ui.Element("e", new Vector2(100f, -200f), new Vector2(200f, 100f));
                // The canvas centre (540, 960) plus the offset puts the element's middle at (640,
                // 760); taking off half the size gives the corner (540, 710).
                expectedCanvas = new RectangleF(540f, 710f, 200f, 100f);
                break;
            case "stretch":
                rect = ui.Element("e", Vector2.Zero, new Vector2(-40f, -40f));
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                // With the anchors on opposite corners the size is the canvas plus SizeDelta, 1080
                // - 40 by 1920 - 40, which leaves 20 on each side.
                expectedCanvas = new RectangleF(20f, 20f, 1040f, 1880f);
                break;
            case "corner pivot":
                rect = ui.Element("e", Vector2.Zero, new Vector2(300f, 150f));
                rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
                rect.Pivot = new Vector2(0f, 1f);
                rect.AnchoredPosition = new Vector2(10f, -10f);
                // Anchor and pivot both sit at the top left, so the top edge is at 1920 - 10 =
                // 1910 and the bottom at 1910 - 150 = 1760.
                expectedCanvas = new RectangleF(10f, 1760f, 300f, 150f);
                break;
            // Takes "nested and scaled", and would also take a new name added to Layouts without a
            // case of its own.
            default:
                // A panel on the bottom edge at half scale, with a header strip stretched across its top.
                var panel = ui.Element("panel", Vector2.Zero, new Vector2(600f, 400f));
                panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0f);
                panel.Pivot = new Vector2(0.5f, 0f);
                panel.AnchoredPosition = new Vector2(0f, 100f);
                panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                rect = ui.Element("header", Vector2.Zero, new Vector2(0f, 80f), panel.Transform);
                rect.AnchorMin = new Vector2(0f, 1f);
                rect.AnchorMax = Vector2.One;
                rect.Pivot = new Vector2(0.5f, 1f);
                rect.AnchoredPosition = new Vector2(0f, -10f);
                // The panel's pivot is at (540, 100) on the canvas. At half scale the header's
                // bottom, 310 in panel units, lands at 100 + 155 = 255, its left edge at 540 - 150
                // = 390, and its size halves to 300 by 40.
                expectedCanvas = new RectangleF(390f, 255f, 300f, 40f);

                // Seen from the panel: 10 below its top edge, from the panel's pivot at its bottom middle.
                UiScene.Near(new RectangleF(-300f, 310f, 600f, 80f), rect.Rect);
                Assert.Equal(new Vector3(0f, 390f, 0f), rect.Transform.LocalPosition);
                break;
        }

        // The height sets the scale: 1920 gives 1 and 960 gives 0.5. The screen rectangle is the
        // canvas one times that, position and size alike.
        float s = height / 1920f;
        Assert.Equal(s, ui.Canvas.ScaleFactor);
        UiScene.Near(expectedCanvas, rect.CanvasRect);
        UiScene.Near(new RectangleF(expectedCanvas.X * s, expectedCanvas.Y * s, expectedCanvas.Width * s, expectedCanvas.Height * s), rect.ScreenRect);
    }

    [Fact]
    public void The_canvas_fits_the_height_and_edge_anchors_follow_the_screen_when_it_changes()
    {
        using var ui = new UiScene(1440, 1920);
        var badge = ui.Element("badge", new Vector2(-20f, 0f), new Vector2(100f, 100f));
        // Changing anchors and pivot keeps the (-20, 0) given to Element, so the badge's right
        // edge now sits 20 inside the canvas's right edge.
        badge.AnchorMin = badge.AnchorMax = new Vector2(1f, 0.5f);
        badge.Pivot = new Vector2(1f, 0.5f);

        Assert.Equal(new Vector2(1440f, 1920f), ui.Canvas.Size);
        Assert.Equal(1420f, badge.ScreenRect.XMax, 3);
        // From the canvas centre to the badge's pivot: 1440 / 2 - 20 = 700.
        Assert.Equal(new Vector3(700f, 0f, 0f), badge.Transform.LocalPosition);

        // Just the width shrinks, so the scale stays 1 and the canvas narrows to 1080. The
        // anchored offset holds while the local x is worked out again: 540 - 20 = 520.
        ui.Backend.ScreenWidth = 1080;
        ui.Step();

        Assert.Equal(new Vector2(1080f, 1920f), ui.Canvas.Size);
        Assert.Equal(1060f, badge.ScreenRect.XMax, 3);
        Assert.Equal(new Vector2(-20f, 0f), badge.AnchoredPosition);
        Assert.Equal(new Vector3(520f, 0f, 0f), badge.Transform.LocalPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_element_and_its_anchored_position_follows()
    {
        using var ui = new UiScene();
        var title = ui.Element("title", new Vector2(0f, 500f), new Vector2(400f, 100f));
        title.AnchorMin = title.AnchorMax = new Vector2(0.5f, 1f);

        // Pinned to the top edge: local y is the anchored y plus half the canvas height.
        Assert.Equal(new Vector3(0f, 1460f, 0f), title.Transform.LocalPosition);

        title.Transform.LocalPosition = new Vector3(0f, 737f, 0f);
        // The same sum turned round: 737 - 960 = -223.
        Assert.Equal(new Vector2(0f, -223f), title.AnchoredPosition);
        Assert.Equal(960f + 737f, title.ScreenCenter.Y, 3);

        title.AnchoredPosition = new Vector2(30f, -100f);
        Assert.Equal(new Vector3(30f, 860f, 0f), title.Transform.LocalPosition);

        // A tween of the transform's local y drives the UI element too.
        title.Transform.DoLocalMoveY(-570f, 0.5f).SetEase(Ease.Linear);
        // Half a second is 30 frames of 1/60 s; the extra one makes sure the tween has ended in
        // spite of rounding.
        ui.Step(31);
        Assert.Equal(960f - 570f, title.ScreenCenter.Y, 3);
    }

    [Fact]
    public void Size_keeps_the_anchors_and_tween_sugar_moves_and_resizes_elements()
    {
        using var ui = new UiScene();
        var bar = ui.Element("bar", Vector2.Zero, Vector2.Zero);
        bar.AnchorMin = new Vector2(0f, 0.5f);
        bar.AnchorMax = new Vector2(1f, 0.5f);
        bar.Size = new Vector2(1000f, 50f);

        // The anchors span 1080 across and nothing in height, so a Size of 1000 by 50 is held as
        // 1000 - 1080 = -80 and 50 - 0 = 50.
        Assert.Equal(new Vector2(-80f, 50f), bar.SizeDelta);
        UiScene.Near(new RectangleF(40f, 935f, 1000f, 50f), bar.CanvasRect);

        var panel = ui.Element("panel", new Vector2(0f, -550f), new Vector2(600f, 300f));
        panel.DoAnchorPosY(446f, 0.3f);
        panel.DoSizeDelta(new Vector2(700f, 400f), 0.3f);
        var hand = ui.Element("hand", new Vector2(0f, 0f), new Vector2(50f, 50f));
        hand.DoAnchorPos(new Vector2(-280f, 40f), 0.3f);
        // 0.3 s is 18 frames, so 20 let the three tweens finish on their exact targets.
        ui.Step(20);

        Assert.Equal(new Vector2(0f, 446f), panel.AnchoredPosition);
        Assert.Equal(new Vector2(700f, 400f), panel.SizeDelta);
        Assert.Equal(new Vector2(-280f, 40f), hand.AnchoredPosition);
    }
}
