/*
 * Assembles the rating panel's object tree in code and connects it to one InAppReviewHub, which
 * receives the clicks. Build adds the hub before the widgets because the button handlers bind to
 * that instance, then hands it the sprites, panel, stars, feedback field and submit button, and
 * returns it. The builder keeps no state of its own, so each call makes a separate panel.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.UI;

namespace TubeDive.Game.Content;

/// <summary>
/// The rating panel: five stars, a feedback field and Send on a panel that slides up over a
/// dimmer, with a close button in its corner.
/// </summary>
internal static class ReviewPanelBuilder
{
    /// <summary>The panel under <paramref name="parent"/>, hidden and lowered until it is opened.</summary>
    public static InAppReviewHub Build(Scene scene, Transform parent)
    {
        var go = UiWidgets.Screen(scene, "Review", parent);
        var hub = go.AddComponent<InAppReviewHub>();
        // Parented to the screen, not to the panel, so moving the panel leaves the dimmer where it
        // is.
        UiWidgets.Dimmer(scene, go.Transform);
        hub.fullStar = GameArt.FullStar;
        hub.emptyStar = GameArt.EmptyStar;

        var panel = UiWidgets.Rect(scene, "Panel", go.Transform, new Vector2(0f, InAppReviewHub.HiddenY), new Vector2(940f, 900f));
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Color = GameArt.Panel;
        panelImage.CornerRadius = 60f;
        hub.main = panel;

        var heading = UiWidgets.Rect(scene, "Heading", panel.Transform, new Vector2(0f, 300f), new Vector2(680f, 120f));
        UiWidgets.Label(heading, "Enjoying TubeDive?", 64f, GameArt.Ink, 0f);

        // Half the panel is 470 by 450; the button's outer edges reach 450 and 430, 20 units
        // inside the corner.
        var close = UiWidgets.RoundButton(scene, "Close", panel.Transform, new Vector2(400f, 380f), new Vector2(100f, 100f), GameArt.Bad, "X", 72f);
        close.OnClick.AddListener(hub.OnClose);

        for (int i = 0; i < 5; i++)
        {
            // Centres run -320, -160, 0, 160, 320, so stars 140 wide leave gaps of 20.
            var star = UiWidgets.Rect(scene, "Star" + i, panel.Transform, new Vector2((i - 2) * 160f, 160f), new Vector2(140f, 140f));
            var image = star.GameObject.AddComponent<Image>();
            image.Sprite = GameArt.EmptyStar;
            // Added in loop order, so a star's place in the list equals the index its click
            // passes.
            hub.stars.Add(image);
            var press = star.GameObject.AddComponent<Button>();
            press.TargetGraphic = image;
            // The lambda needs a copy per pass: a for loop shares one i, and every star would
            // report 5.
            int index = i;
            press.OnClick.AddListener(() => hub.OnStarClick(index));
        }

        var field = UiWidgets.Rect(scene, "Feedback", panel.Transform, new Vector2(0f, -80f), new Vector2(820f, 200f));
        var fieldImage = field.GameObject.AddComponent<Image>();
        fieldImage.Color = Color.FromHex("#EEF3F8");
        fieldImage.CornerRadius = 24f;
        var input = field.GameObject.AddComponent<InputField>();
        var typed = UiWidgets.Rect(scene, "Text", field.Transform, Vector2.Zero, new Vector2(780f, 170f));
        var typedText = UiWidgets.Label(typed, string.Empty, 44f, GameArt.Ink, 0f);
        typedText.Alignment = UiAlignment.TopLeft;
        input.TextComponent = typedText;
        // Same size, place and alignment as the typed text, so the hint starts where typing does.
        var placeholder = UiWidgets.Rect(scene, "Placeholder", field.Transform, Vector2.Zero, new Vector2(780f, 170f));
        var placeholderText = UiWidgets.Label(placeholder, "Tell us what you think…", 44f, new Color(0.4f, 0.45f, 0.55f), 0f);
        placeholderText.Alignment = UiAlignment.TopLeft;
        input.Placeholder = placeholderText;
        input.CharacterLimit = 500;
        hub.feedback = input;

        var submit = UiWidgets.RoundButton(scene, "Submit", panel.Transform, new Vector2(0f, -320f), new Vector2(520f, 160f), GameArt.Accent, "SEND", 80f);
        submit.OnClick.AddListener(hub.OnSubmitClicked);
        hub.submitBtn = submit;
        return hub;
    }
}
