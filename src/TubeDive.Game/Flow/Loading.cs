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

    protected override void Start() => StartCoroutine(Run());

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

        load.AllowSceneActivation = true;
    }

    private IEnumerator Run()
    {
        DoLoading();
        yield return StartCoroutine(LoadGame());
    }
}
