using TubeDive.Engine.Rendering;

namespace TubeDive.Game.Flow;

/// <summary>
/// What the last dive did, kept for the complete screen's summary: the depth it reached and the
/// creatures the diver touched on the way down, each once, in the order they were met (with the
/// picture each shows in the dive). Cleared when a dive or a level scene opens.
/// </summary>
public sealed class DiveRecord
{
    private readonly List<int> _metIndices = new();
    private readonly List<Sprite?> _metPictures = new();

    /// <summary>The whole depth the dive reached; 0 until a dive has ended.</summary>
    public int DepthReached { get; private set; }

    /// <summary>How many different creatures were met this dive.</summary>
    public int CreaturesMet => _metIndices.Count;

    /// <summary>The pictures of the met creatures in meeting order; an entry may be null for a creature without one.</summary>
    public IReadOnlyList<Sprite?> MetPictures => _metPictures;

    /// <summary>Forgets the last dive.</summary>
    public void Clear()
    {
        DepthReached = 0;
        _metIndices.Clear();
        _metPictures.Clear();
    }

    /// <summary>The dive ended at <paramref name="depth"/>; a fraction of a tube still to go is not counted.</summary>
    public void Reach(float depth) => DepthReached = float.IsFinite(depth) && depth > 0f ? (int)depth : 0;

    /// <summary>The diver touched creature number <paramref name="index"/>; a second touch of the same one counts once.</summary>
    public void Meet(int index, Sprite? picture)
    {
        if (_metIndices.Contains(index))
        {
            return;
        }

        _metIndices.Add(index);
        _metPictures.Add(picture);
    }
}
