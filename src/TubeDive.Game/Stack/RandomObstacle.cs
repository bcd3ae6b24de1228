using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Stack;

/// <summary>Shows one of the first three variants of an obstacle, drawn when the level starts.</summary>
public sealed class RandomObstacle : Component
{
    public const int VariantCount = 3;

    /// <summary>The variants; at least three.</summary>
    public List<GameObject> types = new();

    protected override void Start() => SelectTypeBlock();

    public void SelectTypeBlock()
    {
        int a = Random.Range(0, VariantCount);
        foreach (var variant in types)
        {
            variant.SetActive(false);
        }

        if (a >= types.Count)
        {
            Log.Error($"{Name}: has {types.Count} variants, needs {VariantCount}; none is shown.");
            return;
        }

        types[a].SetActive(true);
    }
}
