using TubeDive.Engine.Physics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Demo;

/// <summary>
/// One falling spark of a burst: a small bright ball whose physics switches itself off after
/// <see cref="FireworksShow.SparkSeconds"/>; it then fades out and goes back to the show's pool.
/// </summary>
public sealed class FireworkSpark : Component
{
    /// <summary>How long a switched-off spark takes to fade away, in seconds.</summary>
    public const float FadeSeconds = 0.6f;

    /// <summary>Set by the show's builder.</summary>
    public DynamicBody? body;

    /// <summary>Set by the show's builder.</summary>
    public MeshRenderer? look;

    private Color _color;
    private float _fade;

    public bool IsFading => body != null && !body.IsSimulated;

    /// <summary>Sends the spark off from where it is, in <paramref name="color"/>.</summary>
    public void Fly(Color color, System.Numerics.Vector3 velocity, float seconds)
    {
        _color = color;
        _fade = 0f;
        look!.Material.Color = color;
        body!.SwitchOffAfter = seconds;
        body.SwitchOn();
        body.Velocity = velocity;
    }

    protected override void Update()
    {
        if (body == null || body.IsSimulated)
        {
            return;
        }

        _fade += Time.DeltaTime;
        float left = 1f - (_fade / FadeSeconds);
        if (left <= 0f)
        {
            GameObject.SetActive(false);
            return;
        }

        look!.Material.Color = _color.WithAlpha(_color.A * left);
    }
}
