namespace TubeDive.Engine.Input;

/// <summary>The gamepad buttons the game knows, named by their place on the pad (not by a maker's letters).</summary>
public enum PadButton
{
    /// <summary>The lowest of the four face buttons: the screen's main button.</summary>
    South,

    /// <summary>The right one of the small middle buttons: pause and resume.</summary>
    Start,

    DpadLeft,
    DpadRight,
}
