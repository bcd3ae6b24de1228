using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tests.Tweens;

/// <summary>A component with a colour, standing in for an image or a sprite.</summary>
internal sealed class Swatch : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;
}
