namespace TubeDive.Engine.Rendering;

/// <summary>Where a texture's pixels come from. All art is our own: SVG we write, or pixels made in code.</summary>
public enum TextureSource
{
    /// <summary>An SVG file under the content folder (<see cref="Texture.Path"/>).</summary>
    SvgFile,

    /// <summary>SVG markup held in memory (<see cref="Texture.Markup"/>).</summary>
    SvgMarkup,

    /// <summary>RGBA bytes made in code (<see cref="Texture.Pixels"/>, row by row from the top).</summary>
    Pixels,
}
