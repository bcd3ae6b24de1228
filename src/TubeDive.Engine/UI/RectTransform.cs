using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out inside the rectangle of its parent object's
/// <see cref="RectTransform"/> (a root canvas covers the screen). It uses the object's
/// <see cref="Scenes.Transform"/> for the hierarchy and for scale (x and y of
/// <see cref="Transform.LocalScale"/>, about the pivot); rotation is ignored.
/// <para>
/// Anchors are fractions of the parent's rectangle: equal anchors pin the element to a point of
/// the parent, different anchors stretch it with the parent (the size then is the anchors'
/// span plus <see cref="SizeDelta"/>). <see cref="AnchoredPosition"/> places the pivot relative
/// to the anchors' reference point, the point of the anchor span at the pivot's fractions.
/// </para>
/// <para>
/// The transform's local x and y are kept equal to the pivot's position relative to the
/// parent's pivot, in canvas units, so game code may move UI with the transform as well: a
/// change of the local position is taken into the anchored position the next time the
/// rectangle is read (the UI system reads every visible element once per frame), and a change
/// of the anchored position, the anchors or the pivot is written to the local position at once.
/// </para>
/// <para>
/// Every object between a canvas and its elements carries a <see cref="RectTransform"/>; an
/// object whose parent has none is laid out on its own (not on any canvas) unless it is a canvas.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The local x and y this rectangle last saw in, or wrote to, its transform.
    private Vector2 _written;
    private Transform? _parentSeen;
    private RectTransform? _parentRect;

    /// <summary>Lower-left anchor as fractions of the parent's rectangle (0..1).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin != value)
            {
                SyncPosition();
                _anchorMin = value;
                SyncPosition();
            }
        }
    }

    /// <summary>Upper-right anchor as fractions of the parent's rectangle (0..1).</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax != value)
            {
                SyncPosition();
                _anchorMax = value;
                SyncPosition();
            }
        }
    }

    /// <summary>The point the element is placed and scaled by, as fractions of its own rectangle.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot != value)
            {
                SyncPosition();
                _pivot = value;
                SyncPosition();
            }
        }
    }

    /// <summary>The pivot's position relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncPosition();
            return _anchoredPosition;
        }

        set
        {
            SyncPosition();
            _anchoredPosition = value;
            SyncPosition();
        }
    }

    /// <summary>The size minus the anchors' span of the parent: the size itself for point anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The element's size in canvas units before its scale; setting it keeps the anchors.</summary>
    public Vector2 Size
    {
        get => ComputeSize();
        set => _sizeDelta = value - ((_anchorMax - _anchorMin) * (ParentRect?.ComputeSize() ?? Vector2.Zero));
    }

    /// <summary>
    /// The element's rectangle before its own scale, in its parent's local space: canvas units
    /// from the parent's pivot (the space <see cref="Transform.LocalPosition"/> is measured in).
    /// A root canvas reports the screen in canvas units from its bottom-left corner.
    /// </summary>
    public RectangleF Rect
    {
        get
        {
            RectTransform? parent = ParentRect;
            Vector2 size;
            Vector2 local;
            if (parent == null)
            {
                Canvas? canvas = GameObject.GetComponent<Canvas>();
                if (canvas != null)
                {
                    size = canvas.Size;
                    return new RectangleF(0f, 0f, size.X, size.Y);
                }

                size = _sizeDelta;
                SyncPosition(Vector2.Zero, Vector2.Zero);
            }
            else
            {
                Vector2 parentSize = parent.ComputeSize();
                size = ((_anchorMax - _anchorMin) * parentSize) + _sizeDelta;
                SyncPosition(parentSize, parent._pivot);
            }

            local = _written;
            return new RectangleF(local.X - (size.X * _pivot.X), local.Y - (size.Y * _pivot.Y), size.X, size.Y);
        }
    }

    /// <summary>The element's rectangle with every scale applied, in root-canvas units from the screen's bottom-left.</summary>
    public RectangleF CanvasRect
    {
        get
        {
            Place(out Vector2 pivotPosition, out Vector2 scale, out Vector2 size, out _);
            return Bounds(pivotPosition, scale, size, 1f);
        }
    }

    /// <summary>The element's rectangle on screen, in pixels (x right, y up, origin bottom-left).</summary>
    public RectangleF ScreenRect
    {
        get
        {
            GetScreenPlacement(out RectangleF rect, out _, out _);
            return rect;
        }
    }

    /// <summary>The middle of <see cref="ScreenRect"/>: where a test or the bot presses the element.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            RectangleF rect = ScreenRect;
            return new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
        }
    }

    /// <summary>The nearest canvas on this object or above it, through parents with rectangles.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (RectTransform? r = this; r != null; r = r.ParentRect)
            {
                Canvas? canvas = r.GameObject.GetComponent<Canvas>();
                if (canvas != null)
                {
                    return canvas;
                }
            }

            return null;
        }
    }

    /// <summary>The canvas at the top of this element's chain of rectangles, which sets the scale to pixels.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            RectTransform top = this;
            for (RectTransform? r = ParentRect; r != null; r = r.ParentRect)
            {
                top = r;
            }

            return top.GameObject.GetComponent<Canvas>();
        }
    }

    /// <summary>The rectangle of the parent object, or null when the parent has none (or there is no parent).</summary>
    internal RectTransform? ParentRect
    {
        get
        {
            Transform? parent = Transform.Parent;
            if (parent == null)
            {
                _parentSeen = null;
                _parentRect = null;
                return null;
            }

            if (!ReferenceEquals(parent, _parentSeen) || _parentRect == null || !_parentRect.IsAlive)
            {
                _parentSeen = parent;
                _parentRect = parent.GameObject.GetComponent<RectTransform>();
            }

            return _parentRect;
        }
    }

    /// <summary>Whether the screen point (pixels, y up) is inside <see cref="ScreenRect"/>.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint.X, screenPoint.Y);

    /// <summary>Makes the element cover its parent exactly: anchors at the corners, no size delta, no offset.</summary>
    public void StretchToParent()
    {
        SyncPosition();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        SyncPosition();
    }

    /// <summary>The screen rectangle in pixels, the scale from this element's units to pixels, and the root canvas.</summary>
    internal void GetScreenPlacement(out RectangleF screenRect, out Vector2 pixelScale, out Canvas? rootCanvas)
    {
        Place(out Vector2 pivotPosition, out Vector2 scale, out Vector2 size, out rootCanvas);
        float pixels = rootCanvas?.ScaleFactor ?? 1f;
        screenRect = Bounds(pivotPosition, scale, size, pixels);
        pixelScale = scale * pixels;
    }

    internal Vector2 ComputeSize()
    {
        RectTransform? parent = ParentRect;
        if (parent == null)
        {
            Canvas? canvas = GameObject.GetComponent<Canvas>();
            return canvas != null ? canvas.Size : _sizeDelta;
        }

        return ((_anchorMax - _anchorMin) * parent.ComputeSize()) + _sizeDelta;
    }

    /// <summary>
    /// Where the pivot lands in root-canvas units, the scale from this element's units to
    /// root-canvas units, the element's own size, and the root canvas (null off any canvas).
    /// </summary>
    private void Place(out Vector2 pivotPosition, out Vector2 scale, out Vector2 size, out Canvas? rootCanvas)
    {
        RectTransform? parent = ParentRect;
        Vector3 localScale;
        if (parent == null)
        {
            Canvas? canvas = GameObject.GetComponent<Canvas>();
            if (canvas != null)
            {
                rootCanvas = canvas;
                size = canvas.Size;
                scale = Vector2.One;
                pivotPosition = size * _pivot;
                return;
            }

            rootCanvas = null;
            size = _sizeDelta;
            SyncPosition(Vector2.Zero, Vector2.Zero);
            localScale = Transform.LocalScale;
            scale = new Vector2(localScale.X, localScale.Y);
            pivotPosition = _written;
            return;
        }

        parent.Place(out Vector2 parentPivot, out Vector2 parentScale, out Vector2 parentSize, out rootCanvas);
        size = ((_anchorMax - _anchorMin) * parentSize) + _sizeDelta;
        SyncPosition(parentSize, parent._pivot);
        localScale = Transform.LocalScale;
        pivotPosition = parentPivot + (parentScale * _written);
        scale = parentScale * new Vector2(localScale.X, localScale.Y);
    }

    private RectangleF Bounds(Vector2 pivotPosition, Vector2 scale, Vector2 size, float pixels)
    {
        Vector2 extent = size * scale;
        Vector2 min = pivotPosition - (size * _pivot * scale);
        if (extent.X < 0f)
        {
            min.X += extent.X;
            extent.X = -extent.X;
        }

        if (extent.Y < 0f)
        {
            min.Y += extent.Y;
            extent.Y = -extent.Y;
        }

        return new RectangleF(min.X * pixels, min.Y * pixels, extent.X * pixels, extent.Y * pixels);
    }

    private void SyncPosition()
    {
        RectTransform? parent = ParentRect;
        if (parent != null)
        {
            SyncPosition(parent.ComputeSize(), parent._pivot);
        }
        else if (GameObject.GetComponent<Canvas>() == null)
        {
            SyncPosition(Vector2.Zero, Vector2.Zero);
        }
    }

    /// <summary>
    /// Reconciles the anchored position with the transform's local x and y for a parent of
    /// the given size and pivot: a local position moved by someone else wins; otherwise the
    /// anchored position is written through.
    /// </summary>
    private void SyncPosition(Vector2 parentSize, Vector2 parentPivot)
    {
        Vector2 reference = (_anchorMin * parentSize) + ((_anchorMax - _anchorMin) * parentSize * _pivot);
        Vector2 offset = reference - (parentSize * parentPivot);
        Vector3 local = Transform.LocalPosition;
        if (local.X != _written.X || local.Y != _written.Y)
        {
            _written = new Vector2(local.X, local.Y);
            _anchoredPosition = _written - offset;
            return;
        }

        Vector2 wanted = _anchoredPosition + offset;
        if (wanted != _written)
        {
            _written = wanted;
            Transform.LocalPosition = new Vector3(wanted.X, wanted.Y, local.Z);
        }
    }
}
