/*
 * Measures the sprite at scale one, works out the width and height the main camera sees at the
 * sprite's depth, and sets the scale to the ratio of the two. Start runs this once and nothing
 * repeats it per frame, so a later change of camera, depth or picture needs another
 * ResizeSpriteToScreen call.
 */
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Dive;

/// <summary>Stretches a background picture to fill the main camera's view exactly (its proportions are not kept).</summary>
public sealed class SetBackground : Component
{
    /// <summary>Degrees to radians, as the fit has always used it.</summary>
    private const float DegreesToRadians = 0.017453292f;

    public SpriteRenderer? _renderer;

    private Camera? mainCam;

    protected override void Start()
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        ResizeSpriteToScreen();
    }

    /// <summary>Fits the picture to the camera view; also run by the scene builder.</summary>
    public void ResizeSpriteToScreen()
    {
        mainCam = Camera.Main(Host);
        // Only Start looks up an unset renderer; a caller that runs earlier must have assigned it.
        if (_renderer == null)
        {
            Log.Warning($"{Name}: a background needs a sprite renderer to fit to the view.");
            return;
        }

        if (mainCam == null)
        {
            Log.Warning($"{Name}: there is no main camera to fit the background to.");
            return;
        }

        // Reset before measuring, so a repeated call does not build on the previous fit.
        Transform.LocalScale = Vector3.One;
        Vector3 size = _renderer.Bounds.Size;
        float w = size.X;
        float h = size.Y;
        // The negated tests reject NaN as well as zero, keeping both out of the divisions below.
        if (!(w > 0f) || !(h > 0f))
        {
            Log.Warning($"{Name}: the background has no picture to fit to the view.");
            return;
        }

        float viewHeight;
        float viewWidth;
        if (mainCam.Orthographic)
        {
            viewHeight = 2f * mainCam.OrthographicSize;
            viewWidth = viewHeight / mainCam.PixelHeight * mainCam.PixelWidth;
        }
        else
        {
            float distance = Transform.Position.Z - mainCam.Transform.Position.Z;
            if (!(distance > 0f))
            {
                Log.Warning($"{Name}: the background lies {distance} units in front of the camera; it must lie in front of it to fill the view, so it is shrunk to nothing.");
                Transform.LocalScale = Vector3.Zero;
                return;
            }

            // The view grows with distance: at 10 units and a 60 degree field, 10 * 2 * tan(30°)
            // is about 11.55 high.
            viewHeight = distance * 2f * MathF.Tan(mainCam.FieldOfView * DegreesToRadians * 0.5f);
            viewWidth = viewHeight * mainCam.Aspect;
        }

        Transform.LocalScale = new Vector3(viewWidth / w, viewHeight / h, 1f);
    }
}
