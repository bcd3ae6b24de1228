/*
 * Checks buttons through simulated pointer input: which press and release pairs click, what an
 * unusable button does, how its graphic is tinted, and how click listeners run. A test builds its
 * own UiScene, adds buttons whose clicks put their name into a list, then drives the pointer and
 * reads that list or the draw list. Pointer positions are given from the canvas centre and go
 * through ui.Screen before use. Scenes are disposed at the end of the test, so nothing carries
 * over from one to the next.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.UI;

namespace TubeDive.Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// The tested button is 300×200 around the centre, so it reaches 100 up and down; the point 500
    /// up is well clear of it.
    /// </summary>
    private static readonly Vector2 Inside = Vector2.Zero;
    private static readonly Vector2 Outside = new(0f, 500f);

    /// <summary>
    /// Where the pointer was in between does not matter: "in" then "out,in" leaves, comes back and
    /// still clicks, while a press that began outside cannot become a click by moving in.
    /// </summary>
    [Theory]
    [InlineData("in", "in", true)]
    [InlineData("in", "out", false)]
    [InlineData("out", "in", false)]
    [InlineData("in", "out,in", true)]
    [InlineData("out", "in,out", false)]
    public void A_click_needs_the_press_and_the_release_both_on_the_button(string pressAt, string movesThenRelease, bool clicked)
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        ui.AddButton("next", Vector2.Zero, new Vector2(300f, 200f), clicks);

        ui.Press(ui.Screen(pressAt == "in" ? Inside : Outside));
        foreach (string at in movesThenRelease.Split(','))
        {
            ui.Move(ui.Screen(at == "in" ? Inside : Outside));
        }

        ui.Release();

        Assert.Equal(clicked ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_clicks_once()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        ui.AddButton("next", Vector2.Zero, new Vector2(300f, 200f), clicks);

        ui.Click(ui.Screen(Inside));
        // Extra frames after the release would bring to light a click that is reported again
        // later.
        ui.Step(3);

        Assert.Single(clicks);
    }

    [Theory]
    [InlineData("button not interactable")]
    [InlineData("group not interactable")]
    public void A_button_that_cannot_be_used_ignores_presses_but_still_covers_what_is_below(string how)
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        ui.AddButton("below", Vector2.Zero, new Vector2(300f, 200f), clicks);
        // Same place and size as "below" but added later, so it lies on top and should receive the
        // press.
        var submit = ui.AddButton("submit", Vector2.Zero, new Vector2(300f, 200f), clicks);
        if (how == "button not interactable")
        {
            submit.Interactable = false;
        }
        else
        {
            submit.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        }

        ui.Click(ui.Screen(Inside));
        // Both buttons write to this list, so empty means that "submit" did not react and that the
        // press did not fall through to "below".
        Assert.Empty(clicks);

        submit.Interactable = true;
        // Just the group case has a CanvasGroup; in the other case GetComponent gives null and the
        // call is skipped along with its argument.
        submit.GetComponent<CanvasGroup>()?.Destroy(submit.GetComponent<CanvasGroup>());
        ui.Step();
        ui.Click(ui.Screen(Inside));
        Assert.Equal(new[] { "submit" }, clicks);
    }

    [Fact]
    public void The_target_graphic_is_tinted_while_pressed_and_while_disabled()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("play", Vector2.Zero, new Vector2(300f, 200f), new List<string>());
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1f, 0.5f, 0f);

        // Reads a fresh draw list at each call, and Single fails if the image is missing or listed
        // twice.
        Color Drawn() => ui.Draws().Single(d => ReferenceEquals(d.Source, image)).Color;

        ui.Step();
        Assert.Equal(new Color(1f, 0.5f, 0f), Drawn());

        ui.Press(ui.Screen(Inside));
        // The pressed tint multiplies the colour channels by 0.78: 1 becomes 0.78, 0.5 becomes
        // 0.39, and 0 stays 0.
        Assert.Equal(new Color(0.78f, 0.39f, 0f), Drawn());

        ui.Release();
        button.Interactable = false;
        ui.Step();
        Assert.Equal(new Color(0.78f, 0.39f, 0f, 0.5f), Drawn());

        // Game code sets the image's own colour freely; the tint stays a separate multiplier.
        Assert.Equal(new Color(1f, 0.5f, 0f), image.Color);
    }

    [Fact]
    public void Listeners_run_in_order_and_changes_made_during_a_click_count_from_the_next_click()
    {
        using var ui = new UiScene();
        var button = ui.AddButton("star", Vector2.Zero, new Vector2(300f, 200f), new List<string>());
        // Drops the listener that AddButton put in, leaving just those added below.
        button.OnClick.RemoveAllListeners();
        var calls = new List<string>();
        Action second = () => calls.Add("second");
        // Declared before the lambda is assigned, because the lambda refers to the variable in
        // order to remove itself.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            button.OnClick.RemoveListener(once!);
            button.OnClick.AddListener(() => calls.Add("late"));
        };
        button.OnClick.AddListener(once);
        button.OnClick.AddListener(second);

        ui.Click(ui.Screen(Inside));
        button.OnClick.RemoveListener(second);
        ui.Click(ui.Screen(Inside));

        // The first click gives "once" and "second": removing "once" does not disturb the running
        // click, and "late" waits. With "second" removed, the next click gives "late" alone.
        Assert.Equal(new[] { "once", "second", "late" }, calls);
    }

    [Fact]
    public void A_click_that_hides_its_own_screen_ends_the_press_cleanly()
    {
        using var ui = new UiScene();
        var screen = ui.Element("screen", Vector2.Zero, new Vector2(1080f, 1920f));
        var clicks = new List<string>();
        var next = ui.AddButton("next", Vector2.Zero, new Vector2(300f, 200f), clicks, screen.Transform);
        next.OnClick.AddListener(() => screen.GameObject.SetActive(false));

        ui.Click(ui.Screen(Inside));
        ui.Click(ui.Screen(Inside));

        // The first click hides the parent, so the second finds no button at the same point and
        // adds nothing.
        Assert.Equal(new[] { "next" }, clicks);
        Assert.False(next.IsPressed);
        Assert.False(ui.UI.IsPointerOverUi);
    }
}
