using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Desktop.Tests.Scenes;

/// <summary>Writes down, frame by frame, the pointer as the game sees it.</summary>
public sealed class PointerRecorder : Component
{
    public List<(int Frame, bool Down, bool Held, bool Up, Vector2 Position)> Frames { get; } = new();

    protected override void Update()
    {
        Vector3 p = Input.MousePosition;
        Frames.Add((Time.FrameCount, Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), new Vector2(p.X, p.Y)));
    }
}
