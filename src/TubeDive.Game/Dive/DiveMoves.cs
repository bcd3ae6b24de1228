using System.Numerics;
using TubeDive.Engine.Animation;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;

namespace TubeDive.Game.Dive;

/// <summary>
/// The dive's moves, in the order they play: the opening drop of camera and diver; the diver
/// joining the camera and swimming aside; the approach of ruler and camera, which holds once,
/// together with the diver's move, while the diver swims down; and the two long scrolls that
/// follow it. Every move goes into the dive's tween list, so the dive can kill them all at once;
/// the holds run as routines of the dive, so stopping its routines ends them too.
/// </summary>
internal sealed class DiveMoves
{
    private readonly EOL2Controller _dive;
    private readonly List<Tween> _tweens;

    public DiveMoves(EOL2Controller dive, List<Tween> tweens)
    {
        _dive = dive;
        _tweens = tweens;
    }

    /// <summary>True once the camera's long scroll has ended: the deepest point the dive can reach.</summary>
    public bool AtDeepestPoint { get; set; }

    /// <summary>Camera and diver drop for a second; then the diver joins the camera and the approach begins.</summary>
    public void Drop(SkeletalAnimation2D player, Camera camera)
    {
        _tweens.Add(camera.Transform.DoLocalMoveY(25f, 1f));
        _tweens.Add(player.Transform.DoLocalMoveY(-10f, 1f).OnComplete(this, static m => m.StartDive()));
    }

    /// <summary>The ruler slides and shrinks while the camera closes in and widens its view; each then scrolls on.</summary>
    public void Approach(Transform ruler, Camera camera)
    {
        HoldWithTheRest(ruler.DoLocalMoveY(EOL2Controller.RulerApproachY, EOL2Controller.ApproachTime).SetEase(Ease.Linear));
        HoldWithTheRest(ruler.DoScale(new Vector3(1f, EOL2Controller.RulerApproachScaleY, 1f), EOL2Controller.ApproachTime).SetEase(Ease.Linear).OnComplete(this, static m => m.StartRulerScroll()));
        HoldWithTheRest(camera.Transform.DoLocalMove(new Vector3(4.3f, -9.1f, -10f), EOL2Controller.ApproachTime).SetEase(Ease.Linear));
        HoldWithTheRest(camera.DoFieldOfView(60f, EOL2Controller.ApproachTime).SetEase(Ease.Linear).OnComplete(this, static m => m.StartCameraScroll()));
    }

    /// <summary>The diver's drop is over: it joins the camera, swims aside and the scroll begins.</summary>
    private void StartDive()
    {
        var player = _dive.player;
        var camera = _dive.mainCam;
        if (player == null || camera == null)
        {
            return;
        }

        player.Transform.SetParent(camera.Transform, worldPositionStays: true);
        var moveX = player.Transform.DoLocalMoveX(-23f, EOL2Controller.ApproachTime).SetEase(Ease.Linear);
        _dive.StartCoroutine(TweenHold.Once(_dive.Time, moveX, EOL2Controller.PausePoint, EOL2Controller.PauseTime, this, static m => m.SwimDown()));
        _tweens.Add(moveX);
        _dive.StartScrolling();
    }

    private void SwimDown()
    {
        if (_dive.player != null)
        {
            _tweens.Add(_dive.player.Transform.DoLocalMoveY(-13f, 1f));
        }
    }

    private void StartRulerScroll()
    {
        if (_dive.ruler != null)
        {
            _tweens.Add(_dive.ruler.DoLocalMoveY(_dive.endPosY, EOL2Controller.ScrollTime).SetEase(Ease.Linear));
        }
    }

    private void StartCameraScroll()
    {
        if (_dive.mainCam != null)
        {
            _tweens.Add(_dive.mainCam.Transform.DoLocalMoveY(EOL2Controller.CameraEndY, EOL2Controller.ScrollTime).SetEase(Ease.Linear).OnComplete(this, static m => m.AtDeepestPoint = true));
        }
    }

    private void HoldWithTheRest(Tween tween)
    {
        _dive.StartCoroutine(TweenHold.Once(_dive.Time, tween, EOL2Controller.PausePoint, EOL2Controller.PauseTime, this, null));
        _tweens.Add(tween);
    }
}
