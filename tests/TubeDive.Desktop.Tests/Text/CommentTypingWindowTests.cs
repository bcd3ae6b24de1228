/*
 * Types into a live game window through the X server and checks what the input field ends up
 * holding. The window, the host and the field are built first, then the clipboard is filled and
 * the spare keys are bound. After that the driver runs its script on a second thread, while the
 * test's own thread steps the host so that the window takes in the input.
 */
using System.Numerics;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Desktop.Text;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using UiText = TubeDive.Engine.UI.Text;

namespace TubeDive.Desktop.Tests.Text;

/// <summary>A comment field in a real window, typed into and pasted into through the X server.</summary>
[Collection(XvfbCollection.Name)]
public sealed class CommentTypingWindowTests
{
    private readonly XvfbDisplay _display;

    public CommentTypingWindowTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void Typed_tabs_and_pasted_line_breaks_keep_the_words_apart_and_other_scripts_arrive_whole()
    {
        var driver = new XdotoolDriver(_display);
        using var window = new TestWindow(_display);
        // At 60 frames a second the driver's 120 ms key hold spans about seven frames, so a press
        // is not missed between two of them.
        Raylib_cs.Raylib.SetTargetFPS(60);
        using var host = new GameHost(window.Backend, new GameHostOptions { RethrowCallbackExceptions = true, Seed = 1 });
        InputField field = Comment(host.SceneManager.ActiveScene);
        host.RunFrames(2);
        Raylib_cs.Raylib.SetClipboardText("one\r\ntwo\tthree");
        // Bound before any typing, and declared last so that it is released first, after the
        // closing frames have read the key map.
        using var keys = new X11KeyBinding(_display.Require(), "中文");

        driver.Run(
            d =>
            {
                string id = d.Window();
                // Nothing else here focuses the field, so the click has to land on its box before
                // the first key.
                d.Click(id, 270, 480);
                d.Type("next");
                d.Press("Tab");
                d.Type("line ");
                d.Press("ctrl+v");
                d.Type(" 中文");
            },
            () => host.Step(1f / 60f),
            TimeSpan.FromSeconds(30));
        // Input still queued when the script ends is taken in here, and the fallback glyph gets
        // time to stop being pending.
        host.RunFrames(30);

        Assert.True(field.IsFocused);
        // Tab becomes one space after "next", and in the pasted text "\r\n" becomes a single
        // space, as does "\t".
        Assert.Equal("next line one two three 中文", field.Text);
        Assert.Equal(GlyphSource.Fallback, window.Backend.Font.SourceOf('中'));
    }

    /// <summary>A comment field across the middle of the canvas, as the rating panel has.</summary>
    private static InputField Comment(Scene scene)
    {
        GameObject root = scene.CreateObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        GameObject box = scene.CreateObject("Comment", root.Transform);
        var rect = box.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(900f, 200f);
        box.AddComponent<Image>().Color = new Color(0.93f, 0.95f, 0.97f);
        var field = box.AddComponent<InputField>();
        GameObject shown = scene.CreateObject("Text", box.Transform);
        shown.AddComponent<RectTransform>().StretchToParent();
        var text = shown.AddComponent<UiText>();
        text.FontSize = 44f;
        text.Color = new Color(0.1f, 0.1f, 0.2f);
        text.Alignment = UiAlignment.Left;
        field.TextComponent = text;
        return field;
    }
}
