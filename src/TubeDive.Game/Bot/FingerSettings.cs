namespace TubeDive.Game.Bot;

/// <summary>
/// How a human finger moves on the glass, in world units of the character's goal: a spring
/// toward where the player wants to be (its natural frequency and damping; a damping below 1
/// overshoots a little and comes back), limited in speed and acceleration.
/// </summary>
/// <param name="Frequency">The spring's natural frequency, in turns per second.</param>
/// <param name="Damping">The damping ratio: 1 settles without overshoot, lower overshoots more.</param>
/// <param name="MaxSpeed">The fastest the finger moves, in world units per second.</param>
/// <param name="MaxAcceleration">The hardest the finger speeds up or brakes, in world units per second squared.</param>
public readonly record struct FingerSettings(float Frequency, float Damping, float MaxSpeed, float MaxAcceleration);
