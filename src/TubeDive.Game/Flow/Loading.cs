using System.Collections;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;

namespace TubeDive.Game.Flow;

/// <summary>
/// The loading scene: three bouncing dots while the saved level scene loads behind them. In a
/// window the screen stays up for at least <see cref="MinimumShowing"/> seconds, until the
/// level's pictures and draws are ready, then fades into the level's first frame.
/// </summary>
public sealed class Loading : Component
{
    /// <summary>The three dots, left to right, set by the scene builder.</summary>
    public Transform[] dotsTransforms = Array.Empty<Transform>();

    /// <summary>The loading screen's canvas group, set by the scene builder: it fades the whole screen.</summary>
    public CanvasGroup? screenGroup;

    /// <summary>The longest the loading screen waits for the level's pictures and draws, in seconds.</summary>
    public const float MaxArtWait = 3f;

    /// <summary>The shortest time the loading screen shows in a window, in seconds of real time.</summary>
    public const float MinimumShowing = 0.5f;

    /// <summary>How long the loading screen takes to fade into the level, in seconds of real time.</summary>
    public const float FadeOutTime = 0.4f;

    private float _shownFrom;

    protected override void Start()
    {
        _shownFrom = Time.UnscaledTime - Time.UnscaledDeltaTime;

        // The menus and the screens built with the loading scene get their pictures ready now.
        Host.Rendering.PrepareArtOf(Host.AllObjects);
        StartCoroutine(Run());
    }

    /// <summary>One 0.7-second cycle of the dots; the last dot's tween starts the next cycle.</summary>
    public void DoLoading()
    {
        if (dotsTransforms.Length < 3)
        {
            return;
        }

        dotsTransforms[0].DoLocalMoveY(50f, 0.25f).SetLoops(2, LoopType.Yoyo);
        dotsTransforms[1].DoLocalMoveY(50f, 0.25f).SetLoops(2, LoopType.Yoyo).SetDelay(0.1f);
        dotsTransforms[2].DoLocalMoveY(50f, 0.25f).SetLoops(2, LoopType.Yoyo).SetDelay(0.2f).OnComplete(DoLoading);
    }

    /// <summary>Loads the level scene the saved order points at, holding it until it is built.</summary>
    public IEnumerator LoadGame()
    {
        var order = DBController.Instance!.LEVEL_DATA;
        int levelNumber = order.levelList[order.currentLevelId];
        var load = SceneManager.LoadSceneAsync(SceneNames.MapLevel(levelNumber));
        if (load == null)
        {
            yield break;
        }

        // In a window the level is built a step a frame, each frame's share small; headless it
        // is built in one frame, as it always was, so a play takes the same frames.
        bool watched = Host.Backend.ShowsFrames;
        load.StepsPerFrame = watched ? 1 : int.MaxValue;
        load.AllowSceneActivation = false;
        while (load.Progress < 0.9f)
        {
            yield return null;
        }

        if (watched)
        {
            // The frame that finished the build has had its share; what follows walks every new object.
            yield return null;
        }

        // The level's pictures are drawn, its meshes uploaded, its kinds of draw made and the
        // game's code compiled while the dots still bounce, so its first frame has nothing
        // left to do; a slow machine gets a bounded wait. Headless nothing is drawn, so
        // nothing waits.
        Host.Rendering.PrepareDrawingOf(Host.AllObjects);
        float waited = 0f;
        while (((Host.Rendering.IsPreparing || Host.Backend.IsPreparing) && waited < MaxArtWait) || (watched && Time.UnscaledTime - _shownFrom < MinimumShowing))
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }

        if (!watched || screenGroup == null)
        {
            load.AllowSceneActivation = true;
            yield break;
        }

        // The screen stays over the level's first frame and fades from there: it goes with
        // the kept objects and over the black cover, which the level would otherwise fade from.
        GameObject screen = screenGroup.GameObject;
        DontDestroyOnLoad(screen);

        // While it fades the screen must not take the pointer from the level.
        screenGroup.BlocksRaycasts = false;
        screenGroup.Interactable = false;
        if (screen.GetComponent<Canvas>() is Canvas canvas)
        {
            canvas.SortOrder = GameScenes.FadeCoverSortOrder + 1;
        }

        load.AllowSceneActivation = true;
        float activating = 0f;
        while (!load.IsDone && activating < MaxArtWait)
        {
            yield return null;
            activating += Time.UnscaledDeltaTime;
        }

        if (!load.IsDone)
        {
            // The level never came up: the screen must not stay over whatever shows instead.
            Destroy(screen);
            yield break;
        }

        ClearCover();
        float faded = 0f;
        while (faded < FadeOutTime)
        {
            screenGroup.Alpha = 1f - (faded / FadeOutTime);
            yield return null;
            faded += Time.UnscaledDeltaTime;
        }

        screenGroup.Alpha = 0f;
        Destroy(screen);
    }

    /// <summary>The level fades in from black after a scene change; coming from the loading screen it fades in from that screen instead.</summary>
    private static void ClearCover()
    {
        var fade = FadeImageController.Instance;
        if (fade?.fadeImg == null)
        {
            return;
        }

        fade.StopAllCoroutines();
        fade.fadeImg.Color = fade.fadeImg.Color.WithAlpha(0f);
        fade.fadeImg.Enabled = false;
    }

    private IEnumerator Run()
    {
        DoLoading();
        yield return StartCoroutine(LoadGame());
    }
}
