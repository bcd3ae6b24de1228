using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Stack;

/// <summary>Places the spinning parts of an obstacle at their heights when the level starts.</summary>
public sealed class ObstacleSpin : Component
{
    /// <summary>The spinning parts.</summary>
    public List<GameObject> spins = new();

    /// <summary>The local height of each part, by index.</summary>
    public List<float> hightSpins = new();

    protected override void Start() => SetUpSpin();

    public void SetUpSpin()
    {
        for (int i = 0; i < spins.Count; i++)
        {
            if (i >= hightSpins.Count)
            {
                Log.Error($"{Name}: spinning part {i} has no height; the set-up stops there.");
                return;
            }

            spins[i].Transform.LocalPosition = new Vector3(-1.5f, hightSpins[i], -5.8f);
        }
    }
}
