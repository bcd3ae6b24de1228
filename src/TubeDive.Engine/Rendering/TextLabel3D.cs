using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Rendering;

/// <summary>
/// A line (or lines, split at '\n') of text placed in the world: floating numbers, labels on
/// ladder steps, depth marks. The renderer draws it in the backend's font.
/// </summary>
/// <remarks>
/// Size: one line is <see cref="FontSize"/> world units tall, times the object's world scale
/// on y (<see cref="Scenes.Transform.LossyScale"/>). Lines follow each other downwards, one
/// line height apart, and the block of lines is centred vertically on the object's origin;
/// horizontally each line sits by <see cref="Alignment"/>. The outline, when
/// <see cref="OutlineWidth"/> is above 0, is drawn that many world units (before scale) around
/// each glyph in <see cref="OutlineColor"/>. Labels draw after opaque meshes, in ascending
/// <see cref="SortingOrder"/>, then back to front.
/// </remarks>
public sealed class TextLabel3D : Component, IColorTarget
{
    private float _fontSize = 1f;
    private float _outlineWidth;

    public string Text { get; set; } = string.Empty;

    /// <summary>Height of one line in world units, before scale (1 unless set); never negative.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0f ? value : 0f;
    }

    /// <summary>The text colour (white unless set); its alpha fades the label, outline included.</summary>
    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public LabelFacing Facing { get; set; } = LabelFacing.Fixed;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in world units, before scale; 0 (unless set) draws none.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = value > 0f ? value : 0f;
    }

    /// <summary>Drawn when true (and enabled on an active object).</summary>
    public bool Visible { get; set; } = true;

    public int SortingOrder { get; set; }

    /// <summary>The world height of one line: <see cref="FontSize"/> × the world scale on y.</summary>
    public float WorldLineHeight => _fontSize * MathF.Abs(Transform.LossyScale.Y);

    internal int RegistrySlot { get; set; } = -1;

    protected internal override void OnEnable() => Host.Rendering.TextLabels.Add(this);

    protected internal override void OnDisable() => Host.Rendering.TextLabels.Remove(this);
}
