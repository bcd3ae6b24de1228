using System.Collections;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;
using TubeDive.Game.Flow;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Dive;

/// <summary>
/// Runs the dive: picks the diver for the tube kind carried, colours the creatures already
/// met, lets the diver sink while the camera and the depth ruler scroll, counts the depth still
/// to go, and at the target (or at the deepest point the dive can reach) stops everything and
/// asks for the level-complete screen.
/// </summary>
public sealed class EOL2Controller : Component
{
    public const string SwimAnimation = "Swim";

    /// <summary>Depth = the diver's world y × this + <see cref="DepthAtWorldZero"/>; it fits the dive scene's layout.</summary>
    public const float DepthPerWorldY = -2.901485f;

    public const float DepthAtWorldZero = 89.28267f;

    /// <summary>The deepest the counter goes.</summary>
    public const float MaxDepth = 1950f;

    /// <summary>Seconds into the approach at which every approach move holds for <see cref="PauseTime"/>.</summary>
    public const float PausePoint = 1.2333333f;

    public const float PauseTime = 1f;

    public const float WinPopUpDelay = 1.5f;

    /// <summary>Seconds the counter takes to fade once the complete screen opens (its dimming time).</summary>
    public const float CounterFadeTime = 0.5f;

    /// <summary>The camera's local y at the end of its long scroll: the deepest point of the dive.</summary>
    public const float CameraEndY = -650f;

    public const float ApproachTime = 4f;

    public const float ScrollTime = 20f;

    /// <summary>The ruler's local y at the end of the approach.</summary>
    public const float RulerApproachY = 470f;

    /// <summary>The ruler's local y scale at the end of the approach.</summary>
    public const float RulerApproachScaleY = 0.5f;

    /// <summary>The ruler's local y at the end of its long scroll (the starting value of <see cref="endPosY"/>).</summary>
    public const float RulerEndY = 12173f;

    /// <summary>End local y of the ruler's long scroll.</summary>
    public float endPosY = RulerEndY;

    public Transform? ruler;

    /// <summary>The creature table, used only by the authoring commands.</summary>
    public DepthToMeetCreature? depthAndCreatureData;

    public Transform? creaturesHolder;

    /// <summary>The template creature image that <see cref="GenImage"/> copies.</summary>
    public SpriteRenderer? defaultImg;

    public Text? depthText;

    /// <summary>Index 0: the diver with the bamboo pipe; index 1: the diver for every other kind.</summary>
    public SkeletalAnimation2D[] players = Array.Empty<SkeletalAnimation2D>();

    public SkeletalAnimation2D? player;

    private readonly List<Tween> _tweens = new();

    public bool startScroll;

    public float currentDepth;

    public float targetDepth;

    public Camera? mainCam;

    /// <summary>One image per creature, in the order of the saved flags; each has its locked marker as first child.</summary>
    public SpriteRenderer[] renderImg = Array.Empty<SpriteRenderer>();

    /// <summary>The depth labels beside the creatures, in table order.</summary>
    public TextLabel3D[] textMeshes = Array.Empty<TextLabel3D>();

    private readonly DiveMoves _moves;
    private readonly DepthCounter _counter = new();

    public EOL2Controller()
    {
        _moves = new DiveMoves(this, _tweens);
    }

    /// <summary>The dive's long-running tweens, killed together when the dive ends.</summary>
    public IReadOnlyList<Tween> DiveTweens => _tweens;

    protected override void Start()
    {
        mainCam = Camera.Main(Host);
        var ui = GameManager.Instance?.UiController;
        if (ui == null)
        {
            Log.Warning("The dive found no screen flow: the gameplay interface stays as it is and no complete screen will follow.");
        }
        else
        {
            ui.HideGameplayUI();
        }

        InitData();
        var fade = FadeImageController.Instance;
        if (fade != null)
        {
            fade.Hide(DoPlayerAnimation);
            return;
        }

        // Without the cover there is nothing to wait for: dive at once, so the level still ends.
        Log.Warning("The dive found no fade cover; it starts without the fade.");
        DoPlayerAnimation();
    }

    public void InitData()
    {
        SetPlayer();
        startScroll = false;
        currentDepth = 0f;
        _moves.AtDeepestPoint = false;
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Warning("The dive found no game manager; it dives to depth 0.");
        }

        targetDepth = manager?.TotalHeight ?? 0f;
        _counter.Reset();
        _counter.Show(depthText, targetDepth);
        SetOpenCreatures();
    }

    public void SetPlayer()
    {
        if (players.Length != 2)
        {
            Log.Error($"The dive needs exactly two divers, has {players.Length}.");
            if (players.Length == 0)
            {
                return;
            }
        }

        bool bamboo = (GameManager.Instance?.type ?? TubeType.None) == TubeType.BambooPipe;
        int chosen = bamboo || players.Length < 2 ? 0 : 1;
        player = players[chosen];
        if (players.Length >= 2)
        {
            players[1 - chosen].GameObject.SetActive(false);
        }
    }

    public void SetOpenCreatures() => CreatureColours.Show(renderImg, DBController.Instance?.EOL2_DATA.isUnlocked);

    public void DoPlayerAnimation()
    {
        if (player == null || mainCam == null)
        {
            Log.Error($"The dive cannot start: it has {(player == null ? "no diver" : "no main camera")}.");
            return;
        }

        player.Play(SwimAnimation, -1);
        _moves.Drop(player, mainCam);
    }

    public void StartScrolling()
    {
        startScroll = true;
        if (ruler == null || mainCam == null)
        {
            Log.Error("The dive has no depth ruler or main camera to scroll; the depth is counted where the diver is.");
            return;
        }

        _moves.Approach(ruler, mainCam);
    }

    /// <summary>
    /// A routine that holds <paramref name="seq"/> once, when it has played
    /// <paramref name="point"/> seconds (counted from now, only while it plays), for
    /// <paramref name="delayTime"/> seconds, calling <paramref name="actionAtDelay"/> as it stops.
    /// </summary>
    public IEnumerator DelayAtPoint(Tween seq, float point, float delayTime, Action? actionAtDelay) =>
        TweenHold.Once(Time, seq, point, delayTime, actionAtDelay, static action => action?.Invoke());

    /// <summary>The same hold for a sequence of tweens, without an action.</summary>
    public IEnumerator DelayAtPoint(TweenSequence seq, float point, float delayTime) =>
        TweenHold.Once<object?>(Time, seq, point, delayTime, null, null);

    public void StopAllTween()
    {
        StopAllCoroutines();
        while (_tweens.Count > 0)
        {
            _tweens[0].Kill();
            _tweens.RemoveAt(0);
        }

        startScroll = false;
    }

    /// <summary>A last small camera move down; <paramref name="action"/> runs when it ends.</summary>
    public void ScrollABitMore(Action? action)
    {
        if (mainCam == null)
        {
            action?.Invoke();
            return;
        }

        float y = mainCam.Transform.LocalPosition.Y;
        mainCam.Transform.DoLocalMoveY(y - 1f, 1f).SetEase(Ease.OutBack).OnComplete(action);
    }

    /// <summary>Authoring command: lays the creature images out under the holder from the creature table.</summary>
    public void GenImage() => CreatureAuthoring.LayOutImages(depthAndCreatureData, creaturesHolder, defaultImg);

    /// <summary>Authoring command: writes each creature's depth into its label.</summary>
    public void SetDepth() => CreatureAuthoring.WriteDepthLabels(depthAndCreatureData, textMeshes);

    protected override void Update()
    {
        if (!startScroll || player == null)
        {
            return;
        }

        float depth = (player.Transform.Position.Y * DepthPerWorldY) + DepthAtWorldZero;
        currentDepth = Math.Clamp(depth, 0f, MaxDepth);
        if (currentDepth >= targetDepth)
        {
            currentDepth = targetDepth;
            EndDive();
        }
        else if (_moves.AtDeepestPoint || currentDepth >= MaxDepth)
        {
            // The target lies deeper than the dive can go: end here, with what is left showing.
            EndDive();
        }

        _counter.Show(depthText, targetDepth - currentDepth);
    }

    private void EndDive()
    {
        GameManager.Instance?.LastDive.Reach(currentDepth);
        StopAllTween();
        player?.Transform.SetParent(null, worldPositionStays: true);
        ScrollABitMore(ShowWinPopUp);
    }

    private void ShowWinPopUp()
    {
        var ui = GameManager.Instance?.UiController;
        if (ui == null)
        {
            Log.Warning("The dive is over but there is no screen flow to show the complete screen.");
            return;
        }

        ui.ShowWinPopUp(WinPopUpDelay);
        FadeCounterWithTheCompleteScreen();
    }

    /// <summary>
    /// The counter (at 0 by now) leaves as the complete screen dims the dive, outline and all, so
    /// it never shows through the screen's title; the screen's summary gives the depth reached.
    /// </summary>
    private void FadeCounterWithTheCompleteScreen()
    {
        if (depthText == null)
        {
            return;
        }

        Tweens.To(depthText.GameObject, depthText, static t => t.Color.A, static (t, a) => SetCounterAlpha(t, a), 0f, CounterFadeTime)
            .SetDelay(WinPopUpDelay);
    }

    private static void SetCounterAlpha(Text text, float alpha)
    {
        text.Color = text.Color.WithAlpha(alpha);
        text.OutlineColor = text.OutlineColor.WithAlpha(alpha);
    }
}
