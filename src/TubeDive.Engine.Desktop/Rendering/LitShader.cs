using System.Numerics;
using Raylib_cs;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Our lit shader in its two forms — one draw per object, and one draw per group of
/// instances — and the material each is drawn with. Needs an open window.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Program _single;
    private readonly Program _instanced;
    private bool _disposed;

    public LitShader()
    {
        _single = new Program(LitShaderSource.Vertex, LitShaderSource.Fragment, instanced: false);
        try
        {
            _instanced = new Program(LitShaderSource.InstancedVertex, LitShaderSource.Fragment, instanced: true);
        }
        catch
        {
            _single.Dispose();
            throw;
        }
    }

    /// <summary>The material for one object per draw; set its colour and texture through <see cref="SetSurface"/>.</summary>
    public Material SingleMaterial => _single.Material;

    /// <summary>The material for instanced draws (colour per instance).</summary>
    public Material InstancedMaterial => _instanced.Material;

    /// <summary>Light and fog for both programs, in the window's coordinates.</summary>
    public void SetLighting(in LightingState lighting)
    {
        _single.SetLighting(lighting);
        _instanced.SetLighting(lighting);
    }

    /// <summary>The per-draw state of the single-object program: colour, texture, coordinate transform, lit or not.</summary>
    public void SetSurface(Color32 color, Texture2D texture, Vector4 texTransform, bool unlit)
    {
        MaterialMap* map = _single.Material.Maps;
        map->Color = new Raylib_cs.Color(color.R, color.G, color.B, color.A);
        map->Texture = texture;
        _single.SetSurface(texTransform, unlit);
    }

    /// <summary>The state shared by one group of instances.</summary>
    public void SetInstancedSurface(Texture2D texture, Vector4 texTransform, bool unlit)
    {
        MaterialMap* map = _instanced.Material.Maps;
        map->Color = new Raylib_cs.Color(255, 255, 255, 255);
        map->Texture = texture;
        _instanced.SetSurface(texTransform, unlit);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _single.Dispose();
        _instanced.Dispose();
    }

    /// <summary>One compiled program, its uniform locations and its material.</summary>
    private sealed class Program : IDisposable
    {
        private readonly Shader _shader;
        private readonly int _lightDirection;
        private readonly int _lightColor;
        private readonly int _ambientColor;
        private readonly int _unlit;
        private readonly int _fogColor;
        private readonly int _fogRange;
        private readonly int _texTransform;
        private Material _material;
        private Vector4 _lastTexTransform = new(float.NaN);
        private float _lastUnlit = float.NaN;

        public Program(string vertex, string fragment, bool instanced)
        {
            _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            if (!Raylib.IsShaderValid(_shader))
            {
                throw new InvalidOperationException($"The {(instanced ? "instanced " : string.Empty)}lit shader did not compile or link (see the log above).");
            }

            if (instanced)
            {
                // The per-instance matrix rides on a pinned attribute; the window library sends it
                // to whatever slot this location names.
                _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = LitShaderSource.InstanceTransformLocation;
            }

            _lightDirection = Raylib.GetShaderLocation(_shader, "lightDirection");
            _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
            _ambientColor = Raylib.GetShaderLocation(_shader, "ambientColor");
            _unlit = Raylib.GetShaderLocation(_shader, "unlit");
            _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
            _fogRange = Raylib.GetShaderLocation(_shader, "fogRange");
            _texTransform = Raylib.GetShaderLocation(_shader, "texTransform");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        public Material Material => _material;

        public void SetLighting(in LightingState lighting)
        {
            Raylib.SetShaderValue(_shader, _lightDirection, lighting.Direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _lightColor, lighting.LightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _ambientColor, lighting.AmbientColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogColor, lighting.FogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogRange, lighting.FogRange, ShaderUniformDataType.Vec2);
        }

        public void SetSurface(Vector4 texTransform, bool unlit)
        {
            if (texTransform != _lastTexTransform)
            {
                Raylib.SetShaderValue(_shader, _texTransform, texTransform, ShaderUniformDataType.Vec4);
                _lastTexTransform = texTransform;
            }

            float value = unlit ? 1f : 0f;
            if (value != _lastUnlit)
            {
                Raylib.SetShaderValue(_shader, _unlit, value, ShaderUniformDataType.Float);
                _lastUnlit = value;
            }
        }

        public void Dispose()
        {
            // The material's map array is ours; the default texture in it and the shader are
            // not the material's to unload.
            Raylib.MemFree(_material.Maps);
            _material.Maps = null;
            Raylib.UnloadShader(_shader);
        }
    }
}
