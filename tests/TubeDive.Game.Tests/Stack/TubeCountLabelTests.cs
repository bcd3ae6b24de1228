/*
 * Checks the labels that count collected tubes: pickups close together raise the number on one
 * label, and a pickup after a pause takes another. Labels come from the pool of StackScene and are
 * seen here through ActiveLabels, which leaves out those waiting for reuse. The overlap test
 * projects the active labels to screen boxes after each frame and compares them in pairs.
 */
using TubeDive.Engine.Rendering;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Stack;

public sealed class TubeCountLabelTests
{
    [Fact]
    public void Tubes_in_a_row_count_up_on_one_label_and_a_tube_after_a_pause_takes_a_new_one()
    {
        using var s = new StackScene(withCamera: true);
        for (int i = 0; i < 5; i++)
        {
            StackScene.Pickup(TubeType.PlasticMask);
            s.Seconds(0.25f);
        }

        var first = Assert.Single(ActiveLabels(s));
        Assert.Equal("+5", first.Text);

        // A quarter second has already passed since the fifth pickup, so the next one falls
        // clearly outside the window. The first label is still rising then, which is why two are
        // active.
        s.Seconds(TubeCountLabel.StreakWindow);
        StackScene.Pickup(TubeType.PlasticMask);
        var labels = ActiveLabels(s);
        Assert.Equal(2, labels.Count);
        Assert.Contains(labels, l => l.Text == "+1");

        // Once back in the pool a label starts again from "+1".
        s.Seconds(TextNumAddTubeController.RiseDuration + 0.1f);
        Assert.Empty(ActiveLabels(s));
        StackScene.Pickup(TubeType.PlasticMask);
        Assert.Equal("+1", Assert.Single(ActiveLabels(s)).Text);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(0.95f)]
    [InlineData(1.05f)]
    [InlineData(1.5f)]
    public void The_labels_of_a_row_of_pickups_never_overlap_on_screen(float gap)
    {
        using var s = new StackScene(withCamera: true);
        var camera = s.Rig.mainCamTrans!.GameObject.GetComponent<Camera>()!;
        float next = 0f;
        int taken = 0;
        // The twelfth pickup is due at 11 × gap, so the loop runs on for more than 3 s after it.
        // With a gap of 0.5 that is 5.5 s of 9 s.
        for (float t = 0f; t < (12f * gap) + 3f; t += 1f / 60f)
        {
            if (taken < 12 && t >= next)
            {
                StackScene.Pickup(TubeType.PlasticMask);
                taken++;
                // Advancing from the planned time rather than from t keeps the delay of waiting
                // for a frame from adding up over the row.
                next += gap;
            }

            s.Game.Host.RunFrames(1, 1f / 60f);
            var rects = ActiveLabels(s).Select(l => ScreenRect(l, camera)).ToList();
            for (int a = 0; a < rects.Count; a++)
            {
                for (int b = a + 1; b < rects.Count; b++)
                {
                    Assert.False(Overlap(rects[a], rects[b]), $"labels overlap at {t:0.00} s: {rects[a]} and {rects[b]}");
                }
            }
        }

        // Guards the loop above: all twelve pickups were really taken, so the overlap checks had
        // labels to compare.
        Assert.Equal(12, s.Stack.NumOfTubes);
    }

    private static List<TextLabel3D> ActiveLabels(StackScene s) =>
        s.Pool.PooledGobjects.Where(g => g.ActiveSelf).Select(g => g.GetComponent<TextLabel3D>()!).ToList();

    // The label's box on screen, in pixels: its line height from the projection, and each glyph
    // taken as wide as 0.75 of the line (wider than the bold font's digits and plus), outline included.
    private static (float X, float Y, float HalfW, float HalfH) ScreenRect(TextLabel3D label, Camera camera)
    {
        var centre = camera.WorldToScreenPoint(label.Transform.Position);
        float h = label.WorldLineHeight + (2f * label.OutlineWidth);
        // Projecting a point half a line up along the camera's own up axis gives the height in
        // pixels at the label's distance, however the camera is tilted.
        var top = camera.WorldToScreenPoint(label.Transform.Position + (camera.Transform.Up * (h * 0.5f)));
        float halfH = MathF.Abs(top.Y - centre.Y);
        // A glyph is 0.75 × 2 × halfH wide, so half the text is 0.75 × halfH per character: "+12"
        // gives 2.25 × halfH.
        float halfW = halfH * 0.75f * label.Text.Length;
        return (centre.X, centre.Y, halfW, halfH);
    }

    /// <summary>
    /// Boxes overlap only when they do so on both axes; the strict comparison lets edges touch.
    /// </summary>
    private static bool Overlap((float X, float Y, float HalfW, float HalfH) a, (float X, float Y, float HalfW, float HalfH) b) =>
        MathF.Abs(a.X - b.X) < a.HalfW + b.HalfW && MathF.Abs(a.Y - b.Y) < a.HalfH + b.HalfH;
}
