/*
 * Compiles the sea's shader once, keeps it in one material, and draws each water surface with it.
 * The constructor looks up the uniform locations, and Draw writes the current values to them
 * before every mesh, so one instance can serve several seas in turn. The shader and the material's
 * map array belong to this object until Dispose, after which Draw throws. The shore map stays the
 * caller's.
 */
using System.Numerics;
using Raylib_cs;
using WaterSurface = TubeDive.Engine.Rendering.WaterSurface;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>The sea's program and its material. Needs an open window.</summary>
internal sealed unsafe class WaterShader : IDisposable
{
    private readonly Shader _shader;
    private readonly int _mapArea;
    private readonly int _shallow;
    private readonly int _deep;
    private readonly int _foam;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _ripple;
    private readonly int _clock;
    /// <summary>
    /// Not readonly, because Material is a struct and Dispose clears its Maps pointer in place.
    /// </summary>
    private Material _material;
    private bool _disposed;

    public WaterShader()
    {
        _shader = Raylib.LoadShaderFromMemory(WaterShaderSource.Vertex, WaterShaderSource.Fragment);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The water shader did not compile or link (see the log above).");
        }

        // These names must match the uniforms in WaterShaderSource. A name that is not found gives
        // -1, and setting a value there does nothing, without an error.
        _mapArea = Raylib.GetShaderLocation(_shader, "mapArea");
        _shallow = Raylib.GetShaderLocation(_shader, "shallowColor");
        _deep = Raylib.GetShaderLocation(_shader, "deepColor");
        _foam = Raylib.GetShaderLocation(_shader, "foamColor");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _ripple = Raylib.GetShaderLocation(_shader, "ripple");
        _clock = Raylib.GetShaderLocation(_shader, "clock");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Draws <paramref name="mesh"/> placed by <paramref name="engineModel"/> as <paramref name="water"/>, with its shore map.</summary>
    public void Draw(GpuMesh mesh, in Matrix4x4 engineModel, WaterSurface water, Texture2D shoreMap, in LightingState lighting)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Vector3 center = water.Transform.Position;
        Vector2 size = water.Size;
        // Left edge, far z edge, width and depth, from which the vertex shader gets its map
        // coordinate. A centre of x 10, z 20 and a size of 40 by 60 give (-10, 50, 40, 60), so the
        // centre maps to (0.5, 0.5). The floor of 0.001 keeps the shader from dividing by zero.
        var area = new Vector4(center.X - (size.X * 0.5f), center.Z + (size.Y * 0.5f), MathF.Max(size.X, 1e-3f), MathF.Max(size.Y, 1e-3f));
        Raylib.SetShaderValue(_shader, _mapArea, area, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _shallow, Rgb(water.ShallowColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _deep, Rgb(water.DeepColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _foam, Rgb(water.FoamColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogColor, lighting.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogRange, lighting.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _ripple, new Vector2(water.RippleStrength, water.RippleSpeed), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _clock, water.Clock, ShaderUniformDataType.Float);
        // Maps points at the first map, which DrawMesh binds as texture0.
        _material.Maps->Texture = shoreMap;
        Raylib.DrawMesh(mesh.Mesh, _material, SpaceConversion.ToLibraryLayout(SpaceConversion.ToWindow(engineModel)));
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Only the map array is freed here, as UnloadMaterial would also unload the shore map last
        // put in it.
        Raylib.MemFree(_material.Maps);
        _material.Maps = null;
        Raylib.UnloadShader(_shader);
    }

    private static Vector3 Rgb(Engine.Rendering.Color c) => new(c.R, c.G, c.B);
}
