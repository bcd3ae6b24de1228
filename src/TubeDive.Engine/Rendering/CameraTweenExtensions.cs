using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.Rendering;

/// <summary>Tweens of a camera's lens; each belongs to the camera's object.</summary>
public static class CameraTweenExtensions
{
    /// <summary>Tweens the field of view (degrees) to <paramref name="end"/>.</summary>
    public static Tween DoFieldOfView(this Camera camera, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.Host.Tweens.To(camera.GameObject, camera, static c => c.FieldOfView, static (c, v) => c.FieldOfView = v, end, duration);
    }

    /// <summary>Tweens the orthographic size (half the view height) to <paramref name="end"/>.</summary>
    public static Tween DoOrthoSize(this Camera camera, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.Host.Tweens.To(camera.GameObject, camera, static c => c.OrthographicSize, static (c, v) => c.OrthographicSize = v, end, duration);
    }
}
