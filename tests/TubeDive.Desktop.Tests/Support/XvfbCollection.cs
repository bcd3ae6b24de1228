namespace TubeDive.Desktop.Tests.Support;

/// <summary>The window tests share one display and run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class XvfbCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "Xvfb";
}
