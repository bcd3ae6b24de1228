namespace TubeDive.Engine.Rendering;

/// <summary>A post standing in the water, at (<see cref="X"/>, <see cref="Z"/>), with a foam ring round it.</summary>
public readonly record struct WaterPost(float X, float Z, float Radius);
