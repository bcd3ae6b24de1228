using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;

namespace TubeDive.Game.Dive;

/// <summary>
/// Fades a picture that hangs in front of the camera (the backdrop with its sky and sun) as the
/// camera goes down: fully shown where the camera started, gone <see cref="fadeDistance"/>
/// world units lower, so the sun is not seen through deep water. Once gone it is switched off.
/// </summary>
public sealed class FadeWithDepth : Component
{
    public SpriteRenderer? _renderer;

    /// <summary>How far the camera goes down while the picture fades out.</summary>
    public float fadeDistance = 60f;

    private Transform? _camera;
    private float _startY;
    private float _shownAlpha = -1f;

    protected override void Start()
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        _camera = Camera.Main(Host)?.Transform;
        _startY = _camera?.Position.Y ?? 0f;
    }

    protected override void Update()
    {
        if (_renderer == null || _camera == null)
        {
            return;
        }

        float fallen = _startY - _camera.Position.Y;
        float alpha = fadeDistance > 0f ? Math.Clamp(1f - (fallen / fadeDistance), 0f, 1f) : (fallen > 0f ? 0f : 1f);
        if (alpha == _shownAlpha)
        {
            return;
        }

        _shownAlpha = alpha;
        _renderer.Color = _renderer.Color.WithAlpha(alpha);

        // Faded out, the picture is switched off rather than drawn invisibly over the whole view.
        _renderer.Enabled = Graphic.IsVisibleAlpha(alpha);
    }
}
