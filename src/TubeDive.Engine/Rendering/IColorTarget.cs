using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Rendering;

/// <summary>Anything with a colour a tween can animate (images, sprites, materials, labels).</summary>
public interface IColorTarget
{
    Color Color { get; set; }

    /// <summary>
    /// The object whose destruction ends the tweens on this colour. A component has its own
    /// object; anything else (a material) names the object it belongs to, or null for none.
    /// </summary>
    GameObject? Owner => this is Component component ? component.GameObject : null;
}
