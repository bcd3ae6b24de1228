using System.Collections;
using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Timing;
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

    /// <summary>Counter texts made once, so the per-frame count allocates nothing.</summary>
    private static readonly string[] CounterTexts = MakeCounterTexts(2048);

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

    private bool _atDeepestPoint;
    private int _shownCounter = -1;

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
        _atDeepestPoint = false;
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Warning("The dive found no game manager; it dives to depth 0.");
        }

        targetDepth = manager?.TotalHeight ?? 0f;
        _shownCounter = -1;
        ShowCounter(targetDepth);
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

    public void SetOpenCreatures()
    {
        List<bool>? flags = DBController.Instance?.EOL2_DATA.isUnlocked;
        if (flags == null)
        {
            Log.Warning("The dive found no save data; every creature shows as not yet met.");
        }
        else if (renderImg.Length > flags.Count)
        {
            Log.Warning($"The dive has {renderImg.Length} creature images but only {flags.Count} saved creature flags; the rest show as not yet met.");
        }

        for (int i = 0; i < renderImg.Length; i++)
        {
            SpriteRenderer image = renderImg[i];
            if (flags != null && i < flags.Count && flags[i])
            {
                image.Color = Color.White;
                if (image.Transform.ChildCount > 0)
                {
                    image.Transform.GetChild(0).LocalScale = Vector3.Zero;
                }
            }
            else
            {
                image.Color = Color.Black;
            }
        }
    }

    public void DoPlayerAnimation()
    {
        if (player == null || mainCam == null)
        {
            Log.Error($"The dive cannot start: it has {(player == null ? "no diver" : "no main camera")}.");
            return;
        }

        player.Play(SwimAnimation, -1);
        _tweens.Add(mainCam.Transform.DoLocalMoveY(25f, 1f));
        _tweens.Add(player.Transform.DoLocalMoveY(-10f, 1f).OnComplete(this, static c => c.StartDive()));
    }

    public void StartScrolling()
    {
        startScroll = true;
        if (ruler == null || mainCam == null)
        {
            Log.Error("The dive has no depth ruler or main camera to scroll; the depth is counted where the diver is.");
            return;
        }

        PauseWithTheRest(ruler.DoLocalMoveY(RulerApproachY, ApproachTime).SetEase(Ease.Linear));
        PauseWithTheRest(ruler.DoScale(new Vector3(1f, RulerApproachScaleY, 1f), ApproachTime).SetEase(Ease.Linear).OnComplete(this, static c => c.StartRulerScroll()));
        PauseWithTheRest(mainCam.Transform.DoLocalMove(new Vector3(4.3f, -9.1f, -10f), ApproachTime).SetEase(Ease.Linear));
        PauseWithTheRest(mainCam.DoFieldOfView(60f, ApproachTime).SetEase(Ease.Linear).OnComplete(this, static c => c.StartCameraScroll()));
    }

    /// <summary>
    /// A routine that holds <paramref name="seq"/> once, when it has played
    /// <paramref name="point"/> seconds (counted from now, only while it plays), for
    /// <paramref name="delayTime"/> seconds, calling <paramref name="actionAtDelay"/> as it stops.
    /// </summary>
    public IEnumerator DelayAtPoint(Tween seq, float point, float delayTime, Action? actionAtDelay) =>
        HoldOnce(seq, point, delayTime, actionAtDelay);

    /// <summary>The same hold for a sequence of tweens, without an action.</summary>
    public IEnumerator DelayAtPoint(TweenSequence seq, float point, float delayTime) =>
        HoldOnce(seq, point, delayTime, null);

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
    public void GenImage()
    {
        if (depthAndCreatureData == null || creaturesHolder == null || defaultImg == null)
        {
            Log.Error("Laying out the creatures needs the creature table, the holder and the template image.");
            return;
        }

        var table = depthAndCreatureData.creaturesAndTheirDepth;
        int n = table.Count;
        if (n == 0)
        {
            Log.Warning("The creature table is empty; no creature images were made.");
            return;
        }

        float deepest = table[n - 1].depth;
        if (!(deepest > 0f))
        {
            Log.Error($"The deepest creature of the table must lie below the surface, not at depth {deepest}; no creature images were made.");
            return;
        }

        for (int i = 0; i < n; i++)
        {
            CreatureAndDepth entry = table[i];
            SpriteRenderer copy = CreatureImageCopy.Copy(defaultImg, creaturesHolder);
            copy.GameObject.Name = entry.name;
            copy.Sprite = entry.spriteImage;
            copy.Transform.LocalPosition = new Vector3((i * 34.89f / n) - 12.4f, 26.2f - (673.2f / deepest * entry.depth), 0f);
            copy.Transform.LocalScale = new Vector3(((i * 5.3f / n) + 0.6f) * 0.198f);
            copy.GameObject.SetActive(true);
        }
    }

    /// <summary>Authoring command: writes each creature's depth into its label.</summary>
    public void SetDepth()
    {
        var table = depthAndCreatureData?.creaturesAndTheirDepth;
        if (table == null)
        {
            Log.Error("Writing the depth labels needs the creature table.");
            return;
        }

        if (textMeshes.Length < table.Count)
        {
            Log.Error($"The creature table has {table.Count} entries but there are only {textMeshes.Length} depth labels; the rest are not written.");
        }

        for (int i = 0; i < table.Count && i < textMeshes.Length; i++)
        {
            textMeshes[i].Text = string.Format(CultureInfo.InvariantCulture, "{0}", table[i].depth);
        }
    }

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
        else if (_atDeepestPoint || currentDepth >= MaxDepth)
        {
            // The target lies deeper than the dive can go: end here, with what is left showing.
            EndDive();
        }

        ShowCounter(targetDepth - currentDepth);
    }

    private static string[] MakeCounterTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = string.Format(CultureInfo.InvariantCulture, "{0}", i);
        }

        return texts;
    }

    private IEnumerator HoldOnce(Tween seq, float point, float delayTime, Action? actionAtDelay)
    {
        float elapsed = 0f;
        bool passed = false;

        // A killed tween never resumes either, so the routine ends with it too.
        while (seq.IsAlive)
        {
            if (elapsed >= point && !passed)
            {
                seq.Pause();
                actionAtDelay?.Invoke();
                yield return new WaitForSeconds(delayTime);
                passed = true;
                seq.Play();
            }

            yield return WaitForEndOfFrame.Instance;
            if (seq.IsPlaying)
            {
                elapsed += Time.DeltaTime;
            }
        }
    }

    /// <summary>The diver's drop is over: it joins the camera, swims aside and the scroll begins.</summary>
    private void StartDive()
    {
        if (player == null || mainCam == null)
        {
            return;
        }

        player.Transform.SetParent(mainCam.Transform, worldPositionStays: true);
        var moveX = player.Transform.DoLocalMoveX(-23f, ApproachTime).SetEase(Ease.Linear);
        StartCoroutine(DelayAtPoint(moveX, PausePoint, PauseTime, SwimDown));
        _tweens.Add(moveX);
        StartScrolling();
    }

    private void SwimDown()
    {
        if (player != null)
        {
            _tweens.Add(player.Transform.DoLocalMoveY(-13f, 1f));
        }
    }

    private void StartRulerScroll()
    {
        if (ruler != null)
        {
            _tweens.Add(ruler.DoLocalMoveY(endPosY, ScrollTime).SetEase(Ease.Linear));
        }
    }

    private void StartCameraScroll()
    {
        if (mainCam != null)
        {
            _tweens.Add(mainCam.Transform.DoLocalMoveY(CameraEndY, ScrollTime).SetEase(Ease.Linear).OnComplete(this, static c => c._atDeepestPoint = true));
        }
    }

    private void PauseWithTheRest(Tween tween)
    {
        StartCoroutine(DelayAtPoint(tween, PausePoint, PauseTime, null));
        _tweens.Add(tween);
    }

    private void EndDive()
    {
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
    }

    private void ShowCounter(float remaining)
    {
        // Truncated toward zero: a fraction of a tube still to go is not shown.
        int value = (int)remaining;
        if (value == _shownCounter || depthText == null)
        {
            return;
        }

        _shownCounter = value;
        depthText.Value = value >= 0 && value < CounterTexts.Length
            ? CounterTexts[value]
            : string.Format(CultureInfo.InvariantCulture, "{0}", value);
    }
}
