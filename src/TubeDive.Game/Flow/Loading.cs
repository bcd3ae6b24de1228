using System.Collections;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Game.Content;

namespace TubeDive.Game.Flow;

/// <summary>The loading scene: three bouncing dots while the saved level scene loads behind them.</summary>
public sealed class Loading : Component
{
    /// <summary>The three dots, left to right, set by the scene builder.</summary>
    public Transform[] dotsTransforms = Array.Empty<Transform>();

    /// <summary>The longest the loading screen waits for the level's pictures, in seconds.</summary>
    public const float MaxArtWait = 3f;

    protected override void Start()
    {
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

        load.AllowSceneActivation = false;
        while (load.Progress < 0.9f)
        {
            yield return null;
        }

        // The level's pictures are drawn while the dots still bounce, so its first frames show
        // them all instead of waiting for them; a slow machine gets a bounded wait.
        Host.Rendering.PrepareArtOf(Host.AllObjects);
        float waited = 0f;
        while (Host.Rendering.IsPreparingArt && waited < MaxArtWait)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }

        load.AllowSceneActivation = true;
    }

    private IEnumerator Run()
    {
        DoLoading();
        yield return StartCoroutine(LoadGame());
    }
}
