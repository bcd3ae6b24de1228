using System.Runtime.CompilerServices;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>The point lights of one view, held in place (no array to allocate per frame).</summary>
[InlineArray(LightingState.MaxPointLights)]
internal struct PointLightSet
{
    private PointLight _first;
}
