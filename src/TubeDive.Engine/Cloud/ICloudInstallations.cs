namespace TubeDive.Engine.Cloud;

/// <summary>The identifier of this installation of the game: made once and kept.</summary>
public interface ICloudInstallations
{
    Task<string> GetIdAsync();
}
