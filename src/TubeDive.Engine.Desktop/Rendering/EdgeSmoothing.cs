using System.Numerics;
using Raylib_cs;

namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>
/// Anti-aliasing as a post pass: the 3D views draw into a picture the window's size, which is
/// then drawn into the game area through the edge-smoothing program. Costs one extra pass over
/// the game area's pixels (most of them pass straight through), works where the graphics
/// library offers no multisampling, and shows in screenshots read back from the window.
/// Needs an open window.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private readonly Shader _shader;
    private readonly int _texel;
    private readonly int _area;
    private RenderTexture2D _target;
    private bool _drawing;
    private bool _disposed;

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(null, EdgeSmoothingSource.Fragment);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The edge-smoothing shader did not compile or link (see the log above).");
        }

        _texel = Raylib.GetShaderLocation(_shader, "texel");
        _area = Raylib.GetShaderLocation(_shader, "area");
    }

    /// <summary>Times the picture behind the pass was made anew (the window's size changed).</summary>
    public int Reallocations { get; private set; }

    /// <summary>
    /// Points drawing at the picture behind the pass, made (anew) for a window of this size.
    /// Everything up to <see cref="Resolve"/> lands there, in the window's own coordinates.
    /// </summary>
    public void Begin(int windowWidth, int windowHeight)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_drawing)
        {
            throw new InvalidOperationException("Begin was called twice without Resolve.");
        }

        if (_target.Id == 0 || _target.Texture.Width != windowWidth || _target.Texture.Height != windowHeight)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(windowWidth, windowHeight);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Reallocations++;
        }

        _drawing = true;
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Back to the window: draws <paramref name="area"/> of the picture through the smoothing program.</summary>
    public void Resolve(LetterboxLayout area)
    {
        if (!_drawing)
        {
            throw new InvalidOperationException("Resolve was called without Begin.");
        }

        _drawing = false;
        Raylib.EndTextureMode();
        int width = _target.Texture.Width;
        int height = _target.Texture.Height;

        // The picture is stored bottom row first: the area's rows, counted from the bottom, read upwards.
        float bottom = height - area.Y - area.Height;
        var texel = new Vector2(1f / width, 1f / height);
        // The area's first and last texels, columns and rows counted from the bottom.
        var bounds = new Vector4(area.X, bottom, area.X + area.Width - 1, bottom + area.Height - 1);
        Raylib.SetShaderValue(_shader, _texel, texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _area, bounds, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(_shader);
        Rlgl.DisableColorBlend();
        var source = new Rectangle(area.X, bottom, area.Width, -area.Height);
        var destination = new Rectangle(area.X, area.Y, area.Width, area.Height);
        Raylib.DrawTexturePro(_target.Texture, source, destination, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        Raylib.UnloadShader(_shader);
    }
}
