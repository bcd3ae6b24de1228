using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Dive;

/// <summary>
/// Slides the picture of its renderer sideways without end: the texture's offset grows with
/// time and the texture repeats, so the sea seems to drift past.
/// </summary>
public sealed class BackgroundScroller : Component
{
    /// <summary>The bounds of <see cref="scrollSpeed"/>, as the scene's slider offers them.</summary>
    public const float MinScrollSpeed = -10f;

    public const float MaxScrollSpeed = 10f;

    /// <summary>Tenths of a texture width per second; 10 moves one full width per second.</summary>
    public float scrollSpeed;

    private float offSet;

    private Material? mat;

    public float OffSet => offSet;

    protected override void Awake()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer == null)
        {
            Log.Warning($"{Name}: a scrolling background needs a renderer on its object; nothing will scroll.");
        }
        else
        {
            mat = renderer.Material;
        }

        if (scrollSpeed < MinScrollSpeed || scrollSpeed > MaxScrollSpeed)
        {
            float kept = Math.Clamp(scrollSpeed, MinScrollSpeed, MaxScrollSpeed);
            Log.Warning($"{Name}: scroll speed {scrollSpeed} is outside {MinScrollSpeed}..{MaxScrollSpeed}; using {kept}.");
            scrollSpeed = kept;
        }
    }

    protected override void Update()
    {
        offSet += Time.DeltaTime * scrollSpeed / 10f;
        if (mat != null)
        {
            // The offset applies to the main texture ("_MainTex"), the only one a material has.
            mat.TextureOffset = new Vector2(offSet, 0f);
        }
    }
}
