using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.Rendering;

/// <summary>Tweens of a camera's lens; each belongs to the camera's object.</summary>
public static class CameraTweenExtensions
{
    /// <summary>Tweens the field of view (degrees) to <paramref name="end"/>.</summary>
    public static Tween DoFieldOfView(this Camera camera, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.Host.Tweens.To(camera.GameObject, () => camera.FieldOfView, v => camera.FieldOfView = v, end, duration);
    }

    /// <summary>Tweens the orthographic size (half the view height) to <paramref name="end"/>.</summary>
    public static Tween DoOrthoSize(this Camera camera, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.Host.Tweens.To(camera.GameObject, () => camera.OrthographicSize, v => camera.OrthographicSize = v, end, duration);
    }
}
