using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.UI;

namespace TubeDive.Game.Content;

/// <summary>
/// The HUD: the road-progress bar between the level badges at the top, the score under it,
/// the swipe hint with its sweeping hand at the bottom, and the hidden multiplier label.
/// </summary>
internal static class HudBuilder
{
    /// <summary>The score's centre on the canvas (from its middle); the dive's counter takes the same place.</summary>
    public static readonly Vector2 ScorePosition = new(0f, 640f);

    /// <summary>The score's font size; the dive's counter uses it too, so the number does not jump at the cut.</summary>
    public const float ScoreFontSize = 150f;

    /// <summary>The HUD under <paramref name="parent"/>, hidden until a level is played.</summary>
    public static PlayScreenController Build(Scene scene, Transform parent)
    {
        var go = UiWidgets.Screen(scene, "PlayScreen", parent);
        var hud = go.AddComponent<PlayScreenController>();

        var bar = UiWidgets.Rect(scene, "ProcessBar", go.Transform, new Vector2(0f, 820f), new Vector2(700f, 56f));
        var back = bar.GameObject.AddComponent<Image>();
        back.Color = GameArt.BarBack;
        back.CornerRadius = 28f;
        back.RaycastTarget = false;
        hud.processBarHolder = bar.Transform;

        var fill = UiWidgets.Rect(scene, "Fill", bar.Transform, Vector2.Zero, new Vector2(680f, 40f));
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = GameArt.Accent;
        fillImage.CornerRadius = 20f;
        fillImage.FillAmount = 0f;
        fillImage.RaycastTarget = false;
        hud.roadProcessFill = fillImage;

        hud.currentLevel = LevelBadge(scene, bar.Transform, "CurrentLevel", new Vector2(-420f, 0f), GameArt.Accent);
        hud.nextLevel = LevelBadge(scene, bar.Transform, "NextLevel", new Vector2(420f, 0f), GameArt.Good);

        var score = UiWidgets.Rect(scene, "Score", go.Transform, ScorePosition, new Vector2(500f, 200f));
        hud.scoreText = UiWidgets.Label(score, "0", ScoreFontSize, Color.White, 10f);

        var swipe = UiWidgets.Rect(scene, "Swipe", go.Transform, new Vector2(0f, -560f), new Vector2(1080f, 700f));
        var swipeImage = swipe.GameObject.AddComponent<Image>();

        // Invisible, but it takes the first touch that starts the run.
        swipeImage.Color = new Color(1f, 1f, 1f, 0f);
        swipe.GameObject.AddComponent<PointerEvents>().OnDown.AddListener(hud.OnSwipeTouch);
        hud.swipeHolder = swipe.Transform;
        var main = swipe.GameObject.AddComponent<MainButton>();
        main.press = hud.OnSwipeTouch;
        main.canPress = () => hud.IsTouchable;
        main.order = GameUiBuilder.ScreensSortOrder;

        var hint = UiWidgets.Rect(scene, "Hint", swipe.Transform, new Vector2(0f, 170f), new Vector2(900f, 120f));
        UiWidgets.Label(hint, "Swipe to steer", 72f, Color.White, 6f);
        var track = UiWidgets.Rect(scene, "Track", swipe.Transform, new Vector2(0f, -40f), new Vector2(600f, 16f));
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Color = new Color(1f, 1f, 1f, 0.55f);
        trackImage.CornerRadius = 8f;
        trackImage.RaycastTarget = false;

        var hand = UiWidgets.Rect(scene, "Hand", swipe.Transform, new Vector2(0f, -90f), new Vector2(150f, 188f));
        var handImage = hand.GameObject.AddComponent<Image>();
        handImage.Sprite = GameArt.Hand;
        handImage.RaycastTarget = false;
        hud.movingHand = hand;

        var multiplier = UiWidgets.Rect(scene, "Multiplier", go.Transform, new Vector2(0f, 260f), new Vector2(500f, 180f));
        hud.multiplier = UiWidgets.Label(multiplier, "x1", 130f, GameArt.Accent, 10f);
        multiplier.GameObject.SetActive(false);
        return hud;
    }

    private static Text LevelBadge(Scene scene, Transform parent, string name, Vector2 position, Color color)
    {
        var badge = UiWidgets.Rect(scene, name + "Badge", parent, position, new Vector2(110f, 110f));
        var circle = badge.GameObject.AddComponent<Image>();
        circle.Color = color;
        circle.CornerRadius = 55f;
        circle.RaycastTarget = false;
        var text = UiWidgets.Rect(scene, name, badge.Transform, Vector2.Zero, new Vector2(110f, 110f));
        return UiWidgets.Label(text, "1", 60f, Color.White, 5f);
    }
}
