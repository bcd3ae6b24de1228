namespace TubeDive.Engine.Tweens;

/// <summary>A tween's callback that hands a caller's state to a static function, so nothing is captured.</summary>
internal abstract class TweenCallback
{
    public abstract void Invoke();
}
