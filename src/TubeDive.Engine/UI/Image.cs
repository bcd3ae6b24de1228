using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.UI;

/// <summary>
/// A picture or a plain coloured rectangle filling its object's rectangle. A fill amount
/// below 1 uncovers only part of it (a progress bar); a plain rectangle may have rounded corners.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private float _cornerRadius;

    /// <summary>The picture, or null for a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How much of the image is shown, 0 to 1 (clamped; not a number counts as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Start;

    /// <summary>Draws the sprite at its own shape, as large as fits, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Rounded corners of a plain rectangle, in canvas units (never more than half the shorter side).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Sizes the rectangle to the sprite's region, one canvas unit per texture pixel.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            RectTransform.Size = new System.Numerics.Vector2(Sprite.Region.Width, Sprite.Region.Height);
        }
    }

    internal override void AddDrawItems(UiSystem ui, List<UiDrawItem> into)
    {
        Color color = DrawColor(Color);
        if (!IsVisibleAlpha(color.A) || _fillAmount <= 0f)
        {
            return;
        }

        RectTransform.GetScreenPlacement(out RectangleF rect, out var pixelScale, out _);
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        Sprite? sprite = Sprite;
        RectangleF shape = rect;
        RectangleF source = sprite?.Region ?? default;
        if (sprite != null && PreserveAspect && source.Width > 0f && source.Height > 0f)
        {
            shape = FitAspect(rect, source.Width / source.Height);
        }

        Fill(ref shape, ref source);
        float radius = Math.Min(_cornerRadius * Math.Abs(pixelScale.Y), Math.Min(rect.Width, rect.Height) * 0.5f);
        into.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Image,
            Source = this,
            Canvas = RouteCanvas!,
            ScreenRect = rect,
            Color = color,
            Sprite = sprite,
            VisibleRect = shape,
            SourceRect = source,
            FillAmount = _fillAmount,
            CornerRadius = radius,
        });
    }

    private static RectangleF FitAspect(RectangleF rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            float width = rect.Height * aspect;
            return new RectangleF(rect.X + ((rect.Width - width) * 0.5f), rect.Y, width, rect.Height);
        }

        float height = rect.Width / aspect;
        return new RectangleF(rect.X, rect.Y + ((rect.Height - height) * 0.5f), rect.Width, height);
    }

    /// <summary>Cuts the screen shape and the texture part down to the fill (texture y runs down).</summary>
    private void Fill(ref RectangleF shape, ref RectangleF source)
    {
        float f = _fillAmount;
        if (f >= 1f)
        {
            return;
        }

        bool fromStart = FillOrigin == FillOrigin.Start;
        if (FillMethod == FillMethod.Horizontal)
        {
            float shown = shape.Width * f;
            float taken = source.Width * f;
            shape = new RectangleF(fromStart ? shape.X : shape.XMax - shown, shape.Y, shown, shape.Height);
            source = new RectangleF(fromStart ? source.X : source.XMax - taken, source.Y, taken, source.Height);
        }
        else
        {
            float shown = shape.Height * f;
            float taken = source.Height * f;
            shape = new RectangleF(shape.X, fromStart ? shape.Y : shape.YMax - shown, shape.Width, shown);

            // Texture rows run from the top: the bottom of the picture is the end of its region.
            source = new RectangleF(source.X, fromStart ? source.YMax - taken : source.Y, source.Width, taken);
        }
    }
}
