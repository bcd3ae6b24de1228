using Raylib_cs;

namespace TubeDive.Engine.Desktop.Text;

/// <summary>Where a fallback glyph sits in the atlas and how it is placed, in pixels at <see cref="FontProvider.BaseSize"/>.</summary>
/// <param name="Texture">The atlas page holding it.</param>
/// <param name="Source">Its picture on the page, without the clear border round it.</param>
public readonly record struct FallbackGlyph(Texture2D Texture, Rectangle Source, float OffsetX, float OffsetY, float AdvanceX);
