using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Stack;

/// <summary>
/// The broken-tube bursts the stack has made: a loss takes the first one that is ready, and a
/// new copy is made only when every copy is still playing, so a level makes as many as ever
/// play at once.
/// </summary>
internal sealed class BurstPool
{
    private readonly List<BrokenFX> _copies = new();

    public IReadOnlyList<BrokenFX> Copies => _copies;

    public void Clear() => _copies.Clear();

    /// <summary>A ready burst moved to <paramref name="position"/>; <paramref name="owner"/> makes a copy of <paramref name="template"/> under <paramref name="holder"/> when none is ready.</summary>
    public BrokenFX Get(Vector3 position, Component owner, Prefab? template, Transform? holder)
    {
        for (int i = 0; i < _copies.Count; i++)
        {
            var fx = _copies[i];
            if (fx.isFXReady)
            {
                fx.Transform.Position = position;
                return fx;
            }
        }

        var copy = owner.Instantiate(
            template ?? throw new InvalidOperationException("The tube stack is missing its Prefab."),
            holder ?? throw new InvalidOperationException("The tube stack is missing a transform reference."));
        var made = copy.GetComponent<BrokenFX>()
            ?? throw new InvalidOperationException("The broken-tube template has no BrokenFX.");
        made.Transform.Position = position;
        _copies.Add(made);
        return made;
    }
}
