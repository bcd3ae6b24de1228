using System.Numerics;
using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.UI;

/// <summary>
/// The root of a screen-space UI. It is laid out at <see cref="ReferenceResolution"/> (1080×1920)
/// and scaled to fit the height of the backend's game area: one canvas unit is
/// <see cref="ScaleFactor"/> pixels, and the canvas covers the whole game area, so its width
/// in canvas units follows the screen's shape. Canvases with a higher <see cref="SortOrder"/>
/// draw on top and take the pointer first.
/// <para>
/// A canvas whose object has no <see cref="RectTransform"/> parent is a root canvas: its own
/// anchors, position and scale are ignored. A canvas below another canvas's elements is laid
/// out like any element but keeps its own sort order for drawing and the pointer.
/// </para>
/// </summary>
public sealed class Canvas : UiComponent
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private int _sortOrder;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>Higher draws on top of lower and takes the pointer first; equal orders keep creation order.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            if (IsAlive && IsActiveAndEnabled)
            {
                UI.CanvasOrderChanged();
            }
        }
    }

    /// <summary>Pixels per canvas unit: the game area's height over the reference height.</summary>
    public float ScaleFactor
    {
        get
        {
            int height = Host.Backend.ScreenHeight;
            float reference = ReferenceResolution.Y;
            return height > 0 && reference > 0f ? height / reference : 1f;
        }
    }

    /// <summary>The game area in canvas units (the height is the reference height).</summary>
    public Vector2 Size
    {
        get
        {
            float scale = ScaleFactor;
            return new Vector2(Math.Max(0, Host.Backend.ScreenWidth) / scale, Math.Max(0, Host.Backend.ScreenHeight) / scale);
        }
    }

    /// <summary>The canvas in its own units: from (0, 0) at the bottom-left of the game area.</summary>
    public RectangleF Rect
    {
        get
        {
            Vector2 size = Size;
            return new RectangleF(0f, 0f, size.X, size.Y);
        }
    }

    /// <summary>True when this canvas is not laid out inside another UI element.</summary>
    public bool IsRootCanvas => RectTransform.ParentRect == null;

    protected internal override void OnEnable() => UI.Register(this);

    protected internal override void OnDisable() => UI.Unregister(this);
}
