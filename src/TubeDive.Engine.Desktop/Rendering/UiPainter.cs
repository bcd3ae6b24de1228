using System.Numerics;
using Raylib_cs;
using TubeDive.Engine.Desktop.Text;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.UI;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Paints the UI draw list over the scene, at the window's own pixels so edges and text stay
/// sharp at any window size: plain and rounded rectangles, sprites (cut to their fill),
/// outlined text and the caret. Allocates nothing per frame.
/// </summary>
internal sealed class UiPainter
{
    private readonly FontProvider _font;
    private readonly TextureCache _textures;

    public UiPainter(FontProvider font, TextureCache textures)
    {
        _font = font;
        _textures = textures;
    }

    /// <param name="area">The game area in window pixels; its size is the UI's screen size.</param>
    /// <returns>How many items were drawn (an item with nothing to show is not).</returns>
    public int Paint(ReadOnlySpan<UiDrawItem> items, LetterboxLayout area)
    {
        int drawn = 0;
        foreach (ref readonly UiDrawItem item in items)
        {
            // The draw list leaves out what rounds to no alpha; this guards any other caller,
            // as even an invisible rectangle costs its whole area in fill.
            if (!Graphic.IsVisibleAlpha(item.Color.A) && (item.Kind != UiDrawKind.Text || !Graphic.IsVisibleAlpha(item.OutlineColor.A)))
            {
                continue;
            }

            bool painted = item.Kind switch
            {
                UiDrawKind.Image => PaintImage(item, area),
                UiDrawKind.Text => PaintText(item, area),
                UiDrawKind.Caret => PaintCaret(item, area),
                _ => false,
            };
            drawn += painted ? 1 : 0;
        }

        return drawn;
    }

    /// <summary>A rectangle of the game area (pixels, y up from the bottom) in window pixels (y down from the top).</summary>
    public static Rectangle ToWindow(RectangleF rect, LetterboxLayout area) =>
        new(area.X + rect.X, area.Y + area.Height - rect.Y - rect.Height, rect.Width, rect.Height);

    private static bool PaintCaret(in UiDrawItem item, LetterboxLayout area)
    {
        Raylib.DrawRectangleRec(ToWindow(item.ScreenRect, area), ColorConversion.ToLibrary(item.Color));
        return true;
    }

    private bool PaintImage(in UiDrawItem item, LetterboxLayout area)
    {
        if (item.VisibleRect.Width <= 0f || item.VisibleRect.Height <= 0f)
        {
            return false;
        }

        Rectangle target = ToWindow(item.VisibleRect, area);
        Raylib_cs.Color color = ColorConversion.ToLibrary(item.Color);
        if (item.Sprite != null)
        {
            if (!_textures.TryGet(item.Sprite.Texture, out Texture2D texture))
            {
                // Its picture is still on its way: nothing rather than a plain box.
                return false;
            }

            if (texture.Id != 0)
            {
                RectangleF s = item.SourceRect;
                Raylib.DrawTexturePro(texture, new Rectangle(s.X, s.Y, s.Width, s.Height), target, Vector2.Zero, 0f, color);
                return true;
            }
        }

        float shortest = MathF.Min(target.Width, target.Height);
        if (item.CornerRadius > 0f && shortest > 0f)
        {
            float radius = MathF.Min(item.CornerRadius, shortest * 0.5f);
            int segments = Math.Clamp((int)(radius * 0.5f), 4, 24);
            Raylib.DrawRectangleRounded(target, 2f * radius / shortest, segments, color);
        }
        else
        {
            Raylib.DrawRectangleRec(target, color);
        }

        return true;
    }

    private bool PaintText(in UiDrawItem item, LetterboxLayout area)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0f)
        {
            return false;
        }

        ReadOnlySpan<char> text = item.Text;
        float size = item.FontSize;
        Rectangle box = ToWindow(item.ScreenRect, area);
        float blockHeight = _font.Measure(text, size).Y;
        float top = item.Alignment switch
        {
            UiAlignment.TopLeft or UiAlignment.Top or UiAlignment.TopRight => box.Y,
            UiAlignment.BottomLeft or UiAlignment.Bottom or UiAlignment.BottomRight => box.Y + box.Height - blockHeight,
            _ => box.Y + ((box.Height - blockHeight) * 0.5f),
        };
        Raylib_cs.Color color = ColorConversion.ToLibrary(item.Color);
        Raylib_cs.Color outline = ColorConversion.ToLibrary(item.OutlineColor);
        while (true)
        {
            int end = text.IndexOf('\n');
            ReadOnlySpan<char> line = end >= 0 ? text[..end] : text;
            float width = _font.MeasureLine(line, size);
            float left = item.Alignment switch
            {
                UiAlignment.TopLeft or UiAlignment.Left or UiAlignment.BottomLeft => box.X,
                UiAlignment.TopRight or UiAlignment.Right or UiAlignment.BottomRight => box.X + box.Width - width,
                _ => box.X + ((box.Width - width) * 0.5f),
            };
            _font.DrawOutlined(line, new Vector2(left, top), size, color, outline, item.OutlineWidth);
            if (end < 0)
            {
                break;
            }

            text = text[(end + 1)..];
            top += size * FontProvider.LineSpacing;
        }

        return true;
    }
}
