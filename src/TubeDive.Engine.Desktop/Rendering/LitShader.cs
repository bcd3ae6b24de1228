using System.Numerics;
using Raylib_cs;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Our lit shader in its two forms — one draw per object, and one draw per group of
/// instances — and the material each is drawn with. A view with point lights draws with a
/// second pair that adds them up, compiled the first time one is needed; a view without any
/// keeps the plain pair. Needs an open window.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly Program _single;
    private readonly Program _instanced;
    private Program? _pointSingle;
    private Program? _pointInstanced;
    private bool _pointProgramsFailed;
    private Program _activeSingle;
    private Program _activeInstanced;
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

        _activeSingle = _single;
        _activeInstanced = _instanced;
    }

    /// <summary>The material for one object per draw; set its colour and texture through <see cref="SetSurface"/>.</summary>
    public Material SingleMaterial => _activeSingle.Material;

    /// <summary>The material for instanced draws (colour per instance).</summary>
    public Material InstancedMaterial => _activeInstanced.Material;

    /// <summary>Whether the last lighting set draws with the point-light programs.</summary>
    public bool DrawsPointLights => _activeSingle != _single;

    /// <summary>
    /// Light and fog for the programs the view draws with, in the window's coordinates: the
    /// point-light pair when <paramref name="lighting"/> has any, the plain pair otherwise.
    /// </summary>
    public void SetLighting(in LightingState lighting)
    {
        if (lighting.PointCount > 0 && EnsurePointPrograms())
        {
            _activeSingle = _pointSingle!;
            _activeInstanced = _pointInstanced!;
        }
        else
        {
            _activeSingle = _single;
            _activeInstanced = _instanced;
        }

        _activeSingle.SetLighting(lighting);
        _activeInstanced.SetLighting(lighting);
    }

    private bool EnsurePointPrograms()
    {
        if (_pointSingle != null || _pointProgramsFailed)
        {
            return !_pointProgramsFailed;
        }

        try
        {
            _pointSingle = new Program(LitShaderSource.WithPointLights(LitShaderSource.Vertex), LitShaderSource.WithPointLights(LitShaderSource.Fragment), instanced: false);
            _pointInstanced = new Program(LitShaderSource.WithPointLights(LitShaderSource.InstancedVertex), LitShaderSource.WithPointLights(LitShaderSource.Fragment), instanced: true);
            return true;
        }
        catch (InvalidOperationException ex)
        {
            // The scene still draws, lit by its sun and ambient alone.
            _pointSingle?.Dispose();
            _pointSingle = null;
            _pointProgramsFailed = true;
            Log.Error($"Point lights are left out: {ex.Message}");
            return false;
        }
    }

    /// <summary>The per-draw state of the single-object program: colour, texture, coordinate transform, lit or not.</summary>
    public void SetSurface(Color32 color, Texture2D texture, Vector4 texTransform, bool unlit)
    {
        MaterialMap* map = _activeSingle.Material.Maps;
        map->Color = new Raylib_cs.Color(color.R, color.G, color.B, color.A);
        map->Texture = texture;
        _activeSingle.SetSurface(texTransform, unlit);
    }

    /// <summary>The state shared by one group of instances.</summary>
    public void SetInstancedSurface(Texture2D texture, Vector4 texTransform, bool unlit)
    {
        MaterialMap* map = _activeInstanced.Material.Maps;
        map->Color = new Raylib_cs.Color(255, 255, 255, 255);
        map->Texture = texture;
        _activeInstanced.SetSurface(texTransform, unlit);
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
        _pointSingle?.Dispose();
        _pointInstanced?.Dispose();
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
        private readonly int _pointCount;
        private readonly int _pointLights;
        private readonly int _pointColors;
        private readonly Vector4[] _pointLightValues = new Vector4[LightingState.MaxPointLights];
        private readonly Vector3[] _pointColorValues = new Vector3[LightingState.MaxPointLights];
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

            // −1 in the plain program, which has no point lights.
            _pointCount = Raylib.GetShaderLocation(_shader, "pointCount");
            _pointLights = Raylib.GetShaderLocation(_shader, "pointLights");
            _pointColors = Raylib.GetShaderLocation(_shader, "pointColors");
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
            if (_pointCount < 0)
            {
                return;
            }

            int count = Math.Clamp(lighting.PointCount, 0, LightingState.MaxPointLights);
            for (int i = 0; i < count; i++)
            {
                PointLight light = lighting.Points[i];
                _pointLightValues[i] = new Vector4(light.Position, light.Range);
                _pointColorValues[i] = light.Color;
            }

            Raylib.SetShaderValue(_shader, _pointCount, count, ShaderUniformDataType.Int);
            if (count > 0)
            {
                fixed (Vector4* positions = _pointLightValues)
                {
                    Raylib.SetShaderValueV(_shader, _pointLights, positions, ShaderUniformDataType.Vec4, count);
                }

                fixed (Vector3* colors = _pointColorValues)
                {
                    Raylib.SetShaderValueV(_shader, _pointColors, colors, ShaderUniformDataType.Vec3, count);
                }
            }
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
