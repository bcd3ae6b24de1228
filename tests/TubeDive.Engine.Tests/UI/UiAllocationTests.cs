/*
 * Guards that a running UI frame, from input routing and layout to the draw list, allocates
 * nothing on the managed heap. The one test builds a busy screen, warms it up, then compares the
 * thread's allocation counter before and after 120 frames with a click in the middle.
 */
using System.Numerics;
using TubeDive.Engine.Tests.Support;
using TubeDive.Engine.UI;

namespace TubeDive.Engine.Tests.UI;

[Collection(AllocationCollection.Name)]
public sealed class UiAllocationTests
{
    [Fact]
    public void Routing_layout_and_the_draw_list_allocate_nothing_frame_after_frame()
    {
        using var ui = new UiScene();
        int clicks = 0;
        var grid = ui.Element("grid", Vector2.Zero, new Vector2(1000f, 1000f)).GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(180f, 180f);
        grid.Spacing = new Vector2(10f, 10f);
        for (int i = 0; i < 20; i++)
        {
            var cell = ui.AddImage("cell" + i, Vector2.Zero, Vector2.Zero, grid.Transform);
            cell.CornerRadius = 20f;
            cell.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            var label = ui.Element("label" + i, Vector2.Zero, new Vector2(100f, 50f), cell.Transform).GameObject.AddComponent<Text>();
            label.Value = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.OutlineWidth = 4f;
        }

        var progress = ui.AddImage("progress", new Vector2(0f, 800f), new Vector2(800f, 40f));
        var field = ui.AddImage("field", new Vector2(0f, -700f), new Vector2(800f, 120f)).GameObject.AddComponent<InputField>();
        field.TextComponent = ui.Element("value", Vector2.Zero, new Vector2(800f, 120f), field.Transform).GameObject.AddComponent<Text>();
        field.Text = "hello";
        // Focuses the field, so the measured loop starts with editing under way. This click, the
        // ten frames and the first draw list also let one-time allocations happen before the
        // counter is read.
        ui.Click(ui.Screen(new Vector2(0f, -700f)));
        ui.Step(10);
        ui.UI.BuildDrawList();

        // Counts this thread's bytes, and everything in the loop adds to them, the scripted input
        // calls included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 120; frame++)
        {
            if (frame == 60)
            {
                // A press on a cell also ends the editing of the field; both paths are measured.
                ui.Script.Click(grid.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.ScreenCenter);
            }
            else
            {
                ui.Script.PointerMove(new Vector2(100f + frame, 900f + frame));
            }

            // A new value each frame, so the draw list is never built twice from the same state.
            progress.FillAmount = frame / 120f;
            ui.Step();
            ui.UI.BuildDrawList();
        }

        // Read before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, clicks);
        Assert.False(field.IsFocused);
    }
}
