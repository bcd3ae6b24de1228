using System.Numerics;
using System.Runtime.InteropServices;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Input;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.UI;

/// <summary>
/// The UI of one host (<see cref="GameHost.UI"/>): the canvases and graphics that are switched
/// on (they register themselves, so nothing here walks the scene), pointer routing, the
/// focused input field, and the draw list for the renderer.
/// <para>
/// Routing runs once per frame, right after input is polled: it finds the topmost element
/// under the pointer that takes it (an enabled graphic with <see cref="Graphic.RaycastTarget"/>
/// on an active object under an enabled canvas, not let through by a <see cref="CanvasGroup"/>),
/// highest canvas sort order first, then the hierarchy's draw order (later siblings and
/// children above earlier ones). Press, release, click and drag go to the first object from
/// the hit upwards that has a handler for them; every handler component on that object is
/// called. Routing never consumes the pointer: <see cref="GameHost.Input"/> still reports
/// every press, and <see cref="IsPointerOverUi"/> tells whoever cares that the UI took it.
/// </para>
/// </summary>
public sealed class UiSystem
{
    private static readonly Action<IPointerDownHandler, PointerEventData> SendDown = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> SendUp = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> SendClick = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IDragHandler, PointerEventData> SendBeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> SendDrag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> SendEndDrag = static (h, e) => h.OnEndDrag(e);

    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<UiDrawItem> _drawItems = new();
    private readonly PointerEventData _event = new();
    private bool _canvasesSorted = true;
    private GameObject? _downTarget;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private Vector2 _lastPosition;

    internal UiSystem(GameHost host) => _host = host;

    /// <summary>The enabled canvases, lowest sort order first (equal orders in creation order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>Enabled graphics on active objects, drawn or not.</summary>
    public int GraphicCount => _graphics.Count;

    /// <summary>Whether an element took the pointer at its position in this frame's routing.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The object of the element that took the pointer in this frame's routing, if any.</summary>
    public GameObject? PointerTarget { get; private set; }

    /// <summary>The input field being edited, if any.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>
    /// True while an input field has the keyboard. The game's key reads report nothing for the
    /// whole of such a frame (<see cref="InputState.IsKeyboardTakenByText"/>), so shortcuts
    /// need not ask.
    /// </summary>
    public bool IsEditingText => FocusedField != null;

    /// <summary>How far, in pixels, the pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Measures text for caret placement; the desktop renderer sets one that knows its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = EstimatedTextMeasurer.Instance;

    /// <summary>The topmost graphic that takes the pointer at <paramref name="screenPoint"/> (pixels, y up), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        RefreshOrder();
        return FindTopmost(screenPoint);
    }

    /// <summary>Whether an element takes the pointer at <paramref name="screenPoint"/> right now.</summary>
    public bool IsOverUi(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>
    /// Lists what the UI draws now, back to front: canvases by sort order, within a canvas the
    /// graphics in hierarchy order, each image or text followed by the focused field's caret
    /// where it belongs. A renderer calls it from <see cref="IBackend.Render"/> after drawing the
    /// scene and paints the items in order over the whole game area. The span is valid until
    /// the next call; nothing is allocated.
    /// </summary>
    public ReadOnlySpan<UiDrawItem> BuildDrawList()
    {
        RefreshOrder();
        _drawItems.Clear();
        for (int i = 0; i < _graphics.Count; i++)
        {
            Graphic graphic = _graphics[i];
            if (graphic.RouteCanvas != null)
            {
                graphic.AddDrawItems(this, _drawItems);
            }
        }

        return CollectionsMarshal.AsSpan(_drawItems);
    }

    // ---- registry ----

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _canvasesSorted = false;
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void CanvasOrderChanged() => _canvasesSorted = false;

    internal void Register(Graphic graphic)
    {
        if (!_graphics.Contains(graphic))
        {
            _graphics.Add(graphic);
        }
    }

    internal void Unregister(Graphic graphic) => _graphics.Remove(graphic);

    /// <summary>Records which field has the keyboard; the fields themselves raise their events.</summary>
    internal void SetFocus(InputField? field)
    {
        FocusedField = field;
        _host.Input.SetTextFocus(field != null);
    }

    // ---- the frame's routing ----

    /// <summary>Routes this frame's pointer and keyboard; the host calls it right after polling input.</summary>
    internal void ProcessInput()
    {
        InputState input = _host.Input;
        Vector3 mouse = input.MousePosition;
        var position = new Vector2(mouse.X, mouse.Y);
        bool pressed = input.GetMouseButtonDown(0);
        bool released = input.GetMouseButtonUp(0);

        RefreshOrder();
        GameObject? hit = FindTopmost(position)?.GameObject;
        IsPointerOverUi = hit != null;
        PointerTarget = hit;
        _event.Position = position;
        _event.Delta = position - _lastPosition;
        _event.Target = hit;

        if (pressed)
        {
            Press(position, hit);
        }

        if (_dragTarget != null && input.GetMouseButton(0))
        {
            Drag(position);
        }

        if (released)
        {
            if (pressed)
            {
                // The press may have changed the UI (a button hid itself): look again.
                RefreshOrder();
                hit = FindTopmost(position)?.GameObject;
                _event.Target = hit;
            }

            Release(hit);
        }

        _lastPosition = position;

        InputField? field = FocusedField;
        if (field != null)
        {
            try
            {
                field.ProcessKeys(input);
            }
            catch (Exception ex)
            {
                _host.ReportHandlerFault($"Typing into '{field.Name}'", ex);
            }
        }
    }

    private void Press(Vector2 position, GameObject? hit)
    {
        _event.PressPosition = position;
        _event.PressTarget = hit;
        _event.IsDragging = false;
        _downTarget = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _dragTarget = FindHandler<IDragHandler>(hit);

        InputField? field = FocusedField;
        if (field != null && !ReferenceEquals(field.GameObject, _downTarget))
        {
            try
            {
                field.DeactivateInputField();
            }
            catch (Exception ex)
            {
                _host.ReportHandlerFault($"Ending the editing of '{field.Name}'", ex);
            }
        }

        Send(_downTarget, SendDown);
    }

    private void Drag(Vector2 position)
    {
        if (!_event.IsDragging)
        {
            if (Vector2.Distance(position, _event.PressPosition) < DragThreshold)
            {
                return;
            }

            _event.IsDragging = true;
            Send(_dragTarget, SendBeginDrag);
        }

        if (position != _lastPosition)
        {
            Send(_dragTarget, SendDrag);
        }
    }

    private void Release(GameObject? hit)
    {
        GameObject? down = _downTarget;
        GameObject? click = _clickTarget;
        GameObject? drag = _dragTarget;
        bool dragging = _event.IsDragging;
        _downTarget = null;
        _clickTarget = null;
        _dragTarget = null;

        Send(down, SendUp);
        if (click != null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), click))
        {
            Send(click, SendClick);
        }

        if (dragging)
        {
            Send(drag, SendEndDrag);
        }

        _event.IsDragging = false;
    }

    /// <summary>The first object from <paramref name="from"/> upwards with an enabled component of type T.</summary>
    private static GameObject? FindHandler<T>(GameObject? from)
        where T : class
    {
        for (Transform? t = from?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private void Send<T>(GameObject? target, Action<T, PointerEventData> call)
        where T : class
    {
        if (target == null || !target.IsAlive || !target.ActiveInHierarchy)
        {
            return;
        }

        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (component is T handler && component.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, _event);
                }
                catch (Exception ex)
                {
                    _host.ReportHandlerFault($"{typeof(T).Name} of {component}", ex);
                }
            }
        }
    }

    // ---- order ----

    private Graphic? FindTopmost(Vector2 position)
    {
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            Graphic graphic = _graphics[i];
            if (graphic.TakesPointerAt(position))
            {
                return graphic;
            }
        }

        return null;
    }

    /// <summary>
    /// Finds each graphic's canvas and place and sorts the registry into draw order. The order
    /// rarely changes between frames, so an insertion sort is close to one pass.
    /// </summary>
    private void RefreshOrder()
    {
        List<Graphic> graphics = _graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            graphics[i].RefreshRoute();
        }

        for (int i = 1; i < graphics.Count; i++)
        {
            Graphic moving = graphics[i];
            int j = i - 1;
            while (j >= 0 && Compare(graphics[j], moving) > 0)
            {
                graphics[j + 1] = graphics[j];
                j--;
            }

            graphics[j + 1] = moving;
        }
    }

    private void SortCanvases()
    {
        if (_canvasesSorted)
        {
            return;
        }

        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas moving = _canvases[i];
            int j = i - 1;
            while (j >= 0 && CompareCanvases(_canvases[j], moving) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = moving;
        }

        _canvasesSorted = true;
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        int order = a.SortOrder.CompareTo(b.SortOrder);
        return order != 0 ? order : a.GameObject.Id.CompareTo(b.GameObject.Id);
    }

    /// <summary>Draw order: graphics off any canvas first, then by canvas, then by place in the canvas.</summary>
    private static int Compare(Graphic a, Graphic b)
    {
        Canvas? ca = a.RouteCanvas;
        Canvas? cb = b.RouteCanvas;
        if (ca == null || cb == null)
        {
            return (ca == null ? 0 : 1) - (cb == null ? 0 : 1);
        }

        if (!ReferenceEquals(ca, cb))
        {
            return CompareCanvases(ca, cb);
        }

        int depth = Math.Min(a.PathDepth, b.PathDepth);
        for (int level = 0; level < depth; level++)
        {
            int step = a.PathAt(level).CompareTo(b.PathAt(level));
            if (step != 0)
            {
                return step;
            }
        }

        // A parent draws before its children; graphics on one object in component order.
        int deeper = a.PathDepth.CompareTo(b.PathDepth);
        return deeper != 0 ? deeper : a.ComponentIndex.CompareTo(b.ComponentIndex);
    }
}
