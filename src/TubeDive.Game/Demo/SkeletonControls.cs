using TubeDive.Engine.Animation;
using TubeDive.Engine.Input;
using TubeDive.Engine.Scenes;

namespace TubeDive.Game.Demo;

/// <summary>
/// The skeleton demo's keys: 1–4 play a clip for ever, Q queues the next clip to play once after
/// what is playing and queued, Space pauses and resumes, Left/Right choose the diver the keys act
/// on (the left one, both, the right one), B shows or hides the bones.
/// </summary>
public sealed class SkeletonControls : Component
{
    /// <summary>The bamboo diver, then the plastic one; set by the scene builder.</summary>
    public SkeletalAnimation2D[] skeletons = [];

    /// <summary>The bone markers B toggles; set by the scene builder.</summary>
    public SkeletonBones? bones;

    private static readonly Key[] ClipKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    public SkeletonSelection Selection { get; private set; } = SkeletonSelection.Both;

    /// <summary>True when the keys act on diver <paramref name="index"/> (0 the bamboo diver, 1 the plastic one).</summary>
    public bool Acts(int index) => Selection == SkeletonSelection.Both || (int)Selection == index * 2;

    /// <summary>True while diver <paramref name="index"/> is paused.</summary>
    public bool IsPaused(int index) => skeletons[index].TimeScale == 0f;

    /// <summary>The clip Q queues after <paramref name="name"/>: the next one of the keys' order, round to the first.</summary>
    public static string NextClip(string name)
    {
        var order = SkeletonClips.Order;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] == name)
            {
                return order[(i + 1) % order.Count];
            }
        }

        return order[0];
    }

    protected override void Update()
    {
        for (int k = 0; k < ClipKeys.Length; k++)
        {
            if (Input.GetKeyDown(ClipKeys[k]))
            {
                ForSelected(Action.Play, SkeletonClips.Order[k]);
            }
        }

        if (Input.GetKeyDown(Key.Q))
        {
            ForSelected(Action.Queue, null);
        }

        if (Input.GetKeyDown(Key.Space))
        {
            ForSelected(Action.Pause, null);
        }

        if (Input.GetKeyDown(Key.Left) && Selection > SkeletonSelection.Bamboo)
        {
            Selection--;
        }

        if (Input.GetKeyDown(Key.Right) && Selection < SkeletonSelection.Plastic)
        {
            Selection++;
        }

        if (Input.GetKeyDown(Key.B) && bones != null)
        {
            bones.Shown = !bones.Shown;
        }
    }

    private void ForSelected(Action action, string? clip)
    {
        // Space pauses all the chosen divers while any of them moves, and resumes them once all stand still.
        bool anyMoving = false;
        for (int i = 0; i < skeletons.Length; i++)
        {
            anyMoving |= Acts(i) && !IsPaused(i);
        }

        for (int i = 0; i < skeletons.Length; i++)
        {
            if (!Acts(i))
            {
                continue;
            }

            var skeleton = skeletons[i];
            switch (action)
            {
                case Action.Play:
                    skeleton.State.SetAnimation(0, clip!, loop: true);
                    break;
                case Action.Queue:
                    Queue(skeleton);
                    break;
                case Action.Pause:
                    skeleton.TimeScale = anyMoving ? 0f : 1f;
                    break;
            }
        }
    }

    private static void Queue(SkeletalAnimation2D skeleton)
    {
        var last = skeleton.State.GetCurrent(0);
        while (last?.Next != null)
        {
            last = last.Next;
        }

        string next = last == null ? SkeletonClips.Order[0] : NextClip(last.Name);
        skeleton.State.AddAnimation(0, next, loop: false);
    }

    private enum Action
    {
        Play,
        Queue,
        Pause,
    }
}
