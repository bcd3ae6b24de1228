/*
 * Checks which object receives the pointer and which events it then gets. Tests overlap elements
 * in a UiScene, click or drag at canvas positions, and compare the recorded names or event lines
 * with the expected order. HandlerLog records the events routed to an object, while PointerProbe
 * reads the raw mouse in its Update, as game code would. The topmost element is settled by canvas
 * sort order first and by sibling order second, and elements that do not take raycasts are passed
 * over.
 */
using System.Numerics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;

namespace TubeDive.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    private sealed class PointerProbe : Component
    {
        public List<string> Seen = new();

        protected internal override void Update()
        {
            // Down and up are tested separately, down first, so a click that starts and ends in
            // one frame is logged in full.
            if (Input.GetMouseButtonDown(0))
            {
                Seen.Add("down over ui=" + Host.UI.IsPointerOverUi);
            }

            if (Input.GetMouseButtonUp(0))
            {
                Seen.Add("up");
            }
        }
    }

    private sealed class HandlerLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        /// <summary>
        /// Not readonly, so that two handlers can be given the same list and their events compared
        /// in one order.
        /// </summary>
        public List<string> Log = new();

        public void OnPointerDown(PointerEventData e) => Log.Add($"{Name} down");

        public void OnPointerUp(PointerEventData e) => Log.Add($"{Name} up");

        public void OnPointerClick(PointerEventData e) => Log.Add($"{Name} click");

        public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name} begin drag");

        /// <summary>
        /// The position is in window pixels, so canvas x 40 shows up as 540 + 40 = 580.
        /// </summary>
        public void OnDrag(PointerEventData e) => Log.Add($"{Name} drag {e.Position.X}");

        public void OnEndDrag(PointerEventData e) => Log.Add($"{Name} end drag");
    }

    [Fact]
    public void Of_two_overlapping_buttons_the_later_sibling_takes_the_pointer_until_the_order_changes()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var first = ui.AddButton("first", new Vector2(-100f, 0f), new Vector2(300f, 200f), clicks);
        ui.AddButton("second", new Vector2(100f, 0f), new Vector2(300f, 200f), clicks);

        // The first button spans x −250 to 50 and the second −50 to 250, so the centre is on both,
        // while −200 is on the first alone.
        ui.Click(ui.Screen(Vector2.Zero));
        ui.Click(ui.Screen(new Vector2(-200f, 0f)));
        // Moves the first button in front without changing its position, so the same point now
        // belongs to it.
        first.Transform.SetAsLastSibling();
        ui.Click(ui.Screen(Vector2.Zero));

        Assert.Equal(new[] { "second", "first", "first" }, clicks);
    }

    [Fact]
    public void A_higher_sort_order_beats_the_hierarchy_and_can_change_at_run_time()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var cover = ui.AddCanvas("Cover", 10);
        ui.AddButton("on cover", Vector2.Zero, new Vector2(1080f, 1920f), clicks, cover.Transform);

        // Made later, and so later in the hierarchy, but on a lower canvas.
        ui.AddButton("on screen", Vector2.Zero, new Vector2(200f, 200f), clicks);

        ui.Click(ui.Screen(Vector2.Zero));
        // Drops the cover beneath the main canvas, so the same click reaches the small button.
        cover.SortOrder = -1;
        ui.Click(ui.Screen(Vector2.Zero));

        Assert.Equal(new[] { "on cover", "on screen" }, clicks);
        // The list runs from the lowest sort order to the highest, so the cover is now first.
        Assert.Equal(new[] { cover, ui.Canvas }, ui.UI.Canvases);
    }

    [Theory]
    [InlineData("opaque image", false)]
    [InlineData("image without raycast", true)]
    [InlineData("text", true)]
    [InlineData("inactive image", true)]
    [InlineData("disabled image", true)]
    [InlineData("image under a disabled canvas", true)]
    [InlineData("image in a group that lets the pointer through", true)]
    [InlineData("image destroyed this frame", true)]
    public void Only_an_active_raycast_target_on_an_enabled_canvas_blocks_what_lies_below(string cover, bool buttonClicked)
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        ui.AddButton("button", Vector2.Zero, new Vector2(300f, 200f), clicks);
        var topCanvas = ui.AddCanvas("Top", 1);
        var over = ui.Element("cover", Vector2.Zero, new Vector2(600f, 600f), topCanvas.Transform);
        // The text case keeps its default settings, which shows that text lets the pointer through
        // unless told otherwise.
        Graphic graphic = cover == "text" ? over.GameObject.AddComponent<Text>() : over.GameObject.AddComponent<Image>();
        // The opaque image and the text need no change, and the destroyed image is handled after
        // the switch.
        switch (cover)
        {
            case "image without raycast": graphic.RaycastTarget = false; break;
            case "inactive image": over.GameObject.SetActive(false); break;
            case "disabled image": graphic.Enabled = false; break;
            case "image under a disabled canvas": topCanvas.Enabled = false; break;
            case "image in a group that lets the pointer through": over.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }

        if (cover == "image destroyed this frame")
        {
            // No frame is stepped between this and the click, so the object must stop blocking as
            // soon as it is marked for destruction.
            graphic.Destroy(over.GameObject);
        }

        ui.Click(ui.Screen(Vector2.Zero));

        Assert.Equal(buttonClicked, clicks.Count == 1);
    }

    [Fact]
    public void Events_go_to_the_nearest_object_upwards_that_handles_them()
    {
        using var ui = new UiScene();
        var card = ui.AddImage("card", Vector2.Zero, new Vector2(400f, 400f));
        var log = card.GameObject.AddComponent<HandlerLog>();
        var icon = ui.AddImage("icon", Vector2.Zero, new Vector2(100f, 100f), card.Transform);
        var badge = ui.AddImage("badge", new Vector2(150f, 150f), new Vector2(60f, 60f), card.Transform);
        var badgeLog = badge.GameObject.AddComponent<HandlerLog>();
        // Sharing one list would show a badge event that also reached the card, and in what order.
        badgeLog.Log = log.Log;

        ui.Click(ui.Screen(Vector2.Zero));
        // The target is the icon that was hit, although the card above it in the hierarchy handles
        // the events.
        Assert.Same(icon.GameObject, ui.UI.PointerTarget);
        ui.Click(ui.Screen(new Vector2(150f, 150f)));

        // The search stops at the first handler: the badge has its own, so the card hears nothing
        // of the second click.
        Assert.Equal(new[] { "card down", "card up", "card click", "badge down", "badge up", "badge click" }, log.Log);
    }

    [Fact]
    public void Up_goes_to_what_was_pressed_and_a_drag_follows_the_pointer_past_the_threshold()
    {
        using var ui = new UiScene();
        var slider = ui.AddImage("slider", Vector2.Zero, new Vector2(600f, 100f));
        var log = slider.GameObject.AddComponent<HandlerLog>();

        ui.Press(ui.Screen(Vector2.Zero));
        // Five pixels stay under the drag threshold, so this move logs nothing.
        ui.Move(ui.Screen(new Vector2(5f, 0f)));
        ui.Move(ui.Screen(new Vector2(40f, 0f)));
        // The pointer has not moved since the last frame, so no further drag event is expected.
        ui.Move(ui.Screen(new Vector2(40f, 0f)));
        // Leaves the slider, which still gets the drag because it was the object pressed; x is
        // back at 540.
        ui.Move(ui.Screen(new Vector2(0f, 500f)));
        ui.Release();

        // Up comes before the end of the drag, and the release away from the slider brings no
        // click.
        Assert.Equal(new[] { "slider down", "slider begin drag", "slider drag 580", "slider drag 540", "slider up", "slider end drag" }, log.Log);
    }

    [Fact]
    public void The_raw_pointer_still_reaches_the_game_while_the_ui_takes_it()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        ui.AddButton("play", Vector2.Zero, new Vector2(300f, 200f), clicks);
        var probe = ui.Host.SceneManager.ActiveScene.CreateObject("probe").AddComponent<PointerProbe>();

        ui.Click(ui.Screen(Vector2.Zero));
        ui.Click(ui.Screen(new Vector2(0f, 600f)));

        Assert.Equal(new[] { "play" }, clicks);
        // The UI has already worked out what is under the pointer when Update runs, so the probe
        // sees the right answer in the frame of the press.
        Assert.Equal(new[] { "down over ui=True", "up", "down over ui=False", "up" }, probe.Seen);
        // Asks about a given point and not about the current pointer, which was last used 600
        // above the centre.
        Assert.True(ui.UI.IsOverUi(ui.Screen(Vector2.Zero)));
        Assert.False(ui.UI.IsOverUi(ui.Screen(new Vector2(0f, 600f))));
    }
}
