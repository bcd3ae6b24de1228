namespace TubeDive.Engine.Rendering;

/// <summary>
/// A stretch of something standing over the water that the sea is lighter round (a road piece
/// on posts): its centre line at <see cref="CenterX"/> from <see cref="StartZ"/> to
/// <see cref="EndZ"/>, <see cref="HalfWidth"/> to either side.
/// </summary>
public readonly record struct WaterShore(float CenterX, float StartZ, float EndZ, float HalfWidth);
