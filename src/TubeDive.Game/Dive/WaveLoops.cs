using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Dive;

/// <summary>
/// A row of wave pieces drifting left at the surface: a piece that reaches the row's origin
/// jumps to the far end of the row, one row length away, so the row never runs out.
/// </summary>
public sealed class WaveLoops : Component
{
    /// <summary>Units per second.</summary>
    public float speed;

    /// <summary>The wave pieces, each with a sprite renderer.</summary>
    public Transform[] waves = Array.Empty<Transform>();

    private float size;

    private int num;

    public float Size => size;

    public int Num => num;

    protected override void Awake()
    {
        num = waves.Length;
        var first = num > 0 ? waves[0].GameObject.GetComponent<SpriteRenderer>() : null;
        if (first == null)
        {
            Log.Warning($"{Name}: the first wave piece has no sprite renderer to measure; the waves will not wrap round.");
            size = 0f;
            return;
        }

        size = first.Bounds.Size.X;
    }

    protected override void Update()
    {
        float step = speed * Time.DeltaTime;
        float rowEnd = size * num;
        for (int i = 0; i < waves.Length; i++)
        {
            Transform wave = waves[i];
            var position = wave.LocalPosition;
            float x = position.X - step;
            if (x <= 0f)
            {
                x = rowEnd;
            }

            wave.LocalPosition = position with { X = x };
        }
    }
}
