using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Content;

/// <summary>The coloured primitive shapes the character, its stack and their effects are built from.</summary>
internal static class MeshParts
{
    /// <summary>A child of <paramref name="parent"/> showing <paramref name="mesh"/> at the given local place and scale.</summary>
    public static MeshRenderer Add(Scene scene, Transform parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var part = scene.CreateObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material.Color = color;
        return renderer;
    }
}
