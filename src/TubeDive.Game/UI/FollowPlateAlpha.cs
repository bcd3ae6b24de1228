using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;

namespace TubeDive.Game.UI;

/// <summary>
/// Keeps a title's label (fill and outline) exactly as opaque as the plate it sits on, so the
/// screens that fade their title plates in and out fade the words with them instead of showing
/// bare text over a clear plate.
/// </summary>
public sealed class FollowPlateAlpha : Component
{
    /// <summary>The plate whose alpha the screens animate; set by the scene builder.</summary>
    public Graphic? plate;

    /// <summary>The label on the plate; set by the scene builder.</summary>
    public Text? label;

    private Color _fill;
    private Color _outline;

    protected override void Awake()
    {
        if (label != null)
        {
            _fill = label.Color;
            _outline = label.OutlineColor;
        }
    }

    protected override void LateUpdate()
    {
        if (plate == null || label == null)
        {
            return;
        }

        float alpha = plate.Color.A;
        label.Color = _fill.WithAlpha(_fill.A * alpha);
        label.OutlineColor = _outline.WithAlpha(_outline.A * alpha);
    }
}
