using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.UI;

/// <summary>
/// Something the UI draws on a canvas: an <see cref="Image"/> or a <see cref="Text"/>. A
/// graphic is drawn, and may take the pointer, while it is enabled on an active object whose
/// chain of rectangles reaches an enabled canvas. Later siblings and children draw on top of
/// earlier ones; canvases with a higher sort order on top of lower ones.
/// </summary>
public abstract class Graphic : UiComponent, IColorTarget
{
    private int[] _path = new int[8];

    private protected Graphic()
    {
    }

    /// <summary>
    /// The least alpha that still shows: the screen holds 8 bits a channel, so anything below
    /// half a step rounds to nothing and is not worth a draw.
    /// </summary>
    public const float MinVisibleAlpha = 0.5f / 255f;

    /// <summary>The colour the graphic is drawn in (multiplied by a button's tint and by canvas groups' alpha).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic takes the pointer (and so hides what is below it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The nearest canvas above the graphic, or null when it is on none.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>A multiplier set by a button that uses this graphic to show its state.</summary>
    internal Color Tint { get; set; } = Color.White;

    // ---- route: refreshed by the UI system before it routes the pointer or lists draws ----

    /// <summary>The canvas this graphic draws on this frame; null when it is not drawn.</summary>
    internal Canvas? RouteCanvas { get; private set; }

    /// <summary>The product of the alphas of the canvas groups above the graphic.</summary>
    internal float GroupAlpha { get; private set; }

    /// <summary>False when a canvas group above the graphic lets the pointer through.</summary>
    internal bool GroupBlocksRaycasts { get; private set; }

    internal int PathDepth { get; private set; }

    internal int ComponentIndex { get; private set; }

    internal int PathAt(int level) => _path[level];

    /// <summary>
    /// Finds the canvas the graphic draws on, the canvas groups above it and its place in the
    /// canvas's draw order (sibling indices from the canvas down), walking up its parents only.
    /// </summary>
    internal void RefreshRoute()
    {
        RouteCanvas = null;
        GroupAlpha = 1f;
        GroupBlocksRaycasts = true;
        PathDepth = 0;
        if (!IsActiveAndEnabled || !GameObject.IsAlive || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        Canvas? nearest = null;
        bool canvasesOn = true;
        float alpha = 1f;
        bool blocks = true;
        int depth = 0;
        GameObject current = GameObject;
        while (true)
        {
            var components = current.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c is CanvasGroup group)
                {
                    if (group.IsActiveAndEnabled)
                    {
                        alpha *= group.Alpha;
                        blocks &= group.BlocksRaycasts;
                    }
                }
                else if (c is Canvas canvas && canvas.IsAlive)
                {
                    nearest ??= canvas;
                    canvasesOn &= canvas.IsActiveAndEnabled;
                }
            }

            Transform? parent = current.Transform.Parent;
            if (parent == null || parent.GameObject.GetComponent<RectTransform>() == null)
            {
                break;
            }

            if (nearest == null)
            {
                if (depth == _path.Length)
                {
                    Array.Resize(ref _path, depth * 2);
                }

                _path[depth++] = current.Transform.GetSiblingIndex();
            }

            current = parent.GameObject;
        }

        if (nearest == null || !canvasesOn)
        {
            return;
        }

        Array.Reverse(_path, 0, depth);
        PathDepth = depth;
        ComponentIndex = GameObject.ComponentList.IndexOf(this);
        GroupAlpha = alpha;
        GroupBlocksRaycasts = blocks;
        RouteCanvas = nearest;
    }

    /// <summary>Whether the graphic takes the pointer at <paramref name="screenPoint"/>; valid after <see cref="RefreshRoute"/>.</summary>
    internal bool TakesPointerAt(Vector2 screenPoint)
    {
        if (RouteCanvas == null || !RaycastTarget || !GroupBlocksRaycasts)
        {
            return false;
        }

        RectangleF rect = RectTransform.ScreenRect;
        return rect.Width > 0f && rect.Height > 0f && rect.Contains(screenPoint.X, screenPoint.Y);
    }

    /// <summary>Whether <paramref name="alpha"/> leaves any mark once rounded to 8 bits (see <see cref="MinVisibleAlpha"/>).</summary>
    public static bool IsVisibleAlpha(float alpha) => alpha >= MinVisibleAlpha;

    /// <summary>The colour to draw with: own colour × tint, alpha × canvas groups.</summary>
    private protected Color DrawColor(Color color)
    {
        Color tint = Tint;
        return new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A * GroupAlpha);
    }

    /// <summary>Adds what this graphic draws this frame; called in draw order for routed graphics.</summary>
    internal abstract void AddDrawItems(UiSystem ui, List<UiDrawItem> into);

    protected internal override void OnEnable() => UI.Register(this);

    protected internal override void OnDisable() => UI.Unregister(this);
}
