using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.UI;

/// <summary>
/// What a pointer handler is told. One instance per UI system is reused for every event, so a
/// handler reads it during the call and keeps nothing of it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (x right, y up, origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>How far the pointer moved since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The object of the topmost element under the pointer now, if any.</summary>
    public GameObject? Target { get; internal set; }

    /// <summary>The object of the topmost element that was under the pointer when it went down.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>True once the pointer has moved far enough from its press to count as a drag.</summary>
    public bool IsDragging { get; internal set; }
}
