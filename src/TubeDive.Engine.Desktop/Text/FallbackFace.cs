namespace TubeDive.Engine.Desktop.Text;

/// <summary>An installed font face that fontconfig offers for characters our own font lacks.</summary>
/// <param name="Path">The font file (a single font or a collection).</param>
/// <param name="Index">The face within the file; 0 for a single font.</param>
/// <param name="Characters">The characters the face has.</param>
public sealed record FallbackFace(string Path, int Index, CodepointRanges Characters);
