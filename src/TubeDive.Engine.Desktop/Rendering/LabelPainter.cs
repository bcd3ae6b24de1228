/*
 * Paint filters the registry's labels into a reused array together with their view depth, sorts
 * the filled part, and passes each label to Draw. Draw splits the text at newlines and has the
 * font provider measure and place each line along a right and an up axis. Render state is changed
 * once around the whole loop, so Draw relies on Paint having set it.
 */
using System.Numerics;
using Raylib_cs;
using TubeDive.Engine.Desktop.Text;
using TubeDive.Engine.Rendering;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Draws the 3D text labels one camera sees as flat text in the world, inside the 3D pass:
/// hidden behind nearer geometry, facing the camera or lying in their object's x–y plane. They
/// go after the scene's see-through draws, in ascending sorting order, then far to near,
/// without writing depth. Allocates nothing per frame once grown.
/// </summary>
internal sealed class LabelPainter
{
    /// <summary>
    /// Each direction is about one unit long (0.7071² + 0.7071² ≈ 1), so the diagonal copies sit as
    /// far out as the straight ones.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    {
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private readonly FontProvider _font;
    private readonly Comparison<Entry> _order = static (a, b) =>
    {
        int byOrder = a.Label.SortingOrder.CompareTo(b.Label.SortingOrder);
        // Comparing b to a puts the larger depth first: at equal sorting order, depth 9 is drawn
        // before depth 5.
        return byOrder != 0 ? byOrder : b.Depth.CompareTo(a.Depth);
    };

    private Entry[] _entries = new Entry[32];

    public LabelPainter(FontProvider font) => _font = font;

    /// <summary>Labels drawn by the last call.</summary>
    public int LastCount { get; private set; }

    public void Paint(RenderRegistry registry, Camera camera, in ViewSetup view)
    {
        int count = 0;
        foreach (TextLabel3D label in registry.TextLabels)
        {
            // Alpha is tested as the byte it converts to, so a tiny positive alpha that becomes 0
            // is skipped too.
            if (!label.Visible || string.IsNullOrEmpty(label.Text) || Color32.ToByte(label.Color.A) == 0 || !InMask(camera.CullingMask, label.GameObject.Layer))
            {
                continue;
            }

            float depth = view.DepthOf(label.Transform.Position);
            // Depth is taken at the label's position alone, so a label is kept or dropped whole.
            // The negated comparison also rejects a NaN line height.
            if (depth < camera.NearClipPlane || depth > camera.FarClipPlane || !(label.WorldLineHeight > 0f))
            {
                continue;
            }

            if (count == _entries.Length)
            {
                Array.Resize(ref _entries, count * 2);
            }

            _entries[count++] = new Entry(label, depth);
        }

        LastCount = count;
        if (count == 0)
        {
            return;
        }

        Span<Entry> entries = _entries.AsSpan(0, count);
        entries.Sort(_order);
        // Batched geometry is drawn with the state in force at the flush, so what is pending must
        // go out before culling and depth writes change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Vector3 cameraRight = camera.Transform.Right;
        Vector3 cameraUp = camera.Transform.Up;
        foreach (ref readonly Entry e in entries)
        {
            Draw(e.Label, cameraRight, cameraUp);
        }

        // Flushes the labels while their state still holds; restoring it first would draw them
        // with depth writes and culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        // Let go of the labels until the next frame.
        entries.Clear();
    }

    /// <summary>
    /// A shift uses only the low five bits of its count, so layer 32 would pass as layer 0. Layers
    /// outside 0–31 therefore match only a mask with all bits set.
    /// </summary>
    private static bool InMask(int mask, int layer) => (uint)layer < 32u ? (mask & (1 << layer)) != 0 : mask == -1;

    private void Draw(TextLabel3D label, Vector3 cameraRight, Vector3 cameraUp)
    {
        bool billboard = label.Facing == LabelFacing.Billboard;
        Vector3 right = SpaceConversion.ToWindow(billboard ? cameraRight : label.Transform.Right);
        Vector3 up = SpaceConversion.ToWindow(billboard ? cameraUp : label.Transform.Up);
        Vector3 origin = SpaceConversion.ToWindow(label.Transform.Position);
        ReadOnlySpan<char> text = label.Text;
        float size = label.WorldLineHeight;
        int lines = 1;
        foreach (char c in text)
        {
            lines += c == '\n' ? 1 : 0;
        }

        // Centres the block vertically: three lines of size 2 start 3 above the origin, with tops
        // at 3, 1 and -1.
        Vector3 lineTop = origin + (up * (lines * size * 0.5f));
        Raylib_cs.Color color = ColorConversion.ToLibrary(label.Color);
        Raylib_cs.Color outline = ColorConversion.ToLibrary(label.OutlineColor.WithAlpha(label.OutlineColor.A * label.Color.A));
        // The absolute value keeps the outline when the object is mirrored in y.
        float outlineWidth = label.OutlineWidth * MathF.Abs(label.Transform.LossyScale.Y);
        while (true)
        {
            int end = text.IndexOf('\n');
            ReadOnlySpan<char> line = end >= 0 ? text[..end] : text;
            float width = _font.MeasureLine(line, size);
            float shift = label.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -width,
                _ => -width * 0.5f,
            };
            Vector3 topLeft = lineTop + (right * shift);
            if (outlineWidth > 0f && outline.A > 0)
            {
                foreach (Vector2 d in OutlineDirections)
                {
                    _font.DrawInWorld(line, topLeft + (((right * d.X) + (up * d.Y)) * outlineWidth), right, up, size, outline);
                }
            }

            _font.DrawInWorld(line, topLeft, right, up, size, color);
            if (end < 0)
            {
                break;
            }

            // After a trailing newline this leaves an empty span, which takes one last pass and
            // matches the line count above.
            text = text[(end + 1)..];
            lineTop -= up * size;
        }
    }

    private readonly record struct Entry(TextLabel3D Label, float Depth);
}
