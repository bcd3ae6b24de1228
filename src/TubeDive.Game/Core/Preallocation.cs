using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Core;

/// <summary>One entry of the object pool: a template, how many copies to make up front, and whether more may follow.</summary>
public sealed class Preallocation
{
    /// <summary>The template to copy; its tag is the key by which copies are requested.</summary>
    public Prefab? gameObject;

    /// <summary>Copies made when the pool starts.</summary>
    public int count;

    /// <summary>Whether a request may make a further copy when every copy with this tag is in use.</summary>
    public bool expandable;
}
