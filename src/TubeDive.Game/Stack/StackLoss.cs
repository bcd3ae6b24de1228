using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Player;

namespace TubeDive.Game.Stack;

/// <summary>
/// A loss of tubes, from its checks to what the stack shows of it. Nothing changes once the
/// player is dead; a start at or above the count is ignored, a loss past the top is cut there,
/// and a negative start on an empty stack loses the level. Otherwise a slide still running ends,
/// a burst plays at the old top, both columns lose the tubes, the tubes above the gap slide down
/// to close it, the hit shows where it landed (chunks, flash, "-N", a shake), and a loss of the
/// last tube puts the player back to plain walking. The slides and the bursts made during the
/// level are kept here.
/// </summary>
internal sealed class StackLoss
{
    private readonly BurstPool _bursts = new();
    private readonly StackSlide _slide = new();

    public IReadOnlyList<BrokenFX> Bursts => _bursts.Copies;

    /// <summary>Jumps a slide still running to its end.</summary>
    public void FinishSlides() => _slide.FinishRunning();

    public void Forget()
    {
        _bursts.Clear();
        _slide.Forget();
    }

    /// <summary>A ready burst moved to <paramref name="position"/>; <paramref name="owner"/> makes a copy of <paramref name="template"/> under <paramref name="holder"/> when none is ready.</summary>
    public BrokenFX GetBurst(Vector3 position, Component owner, Prefab? template, Transform? holder) =>
        _bursts.Get(position, owner, template, holder);

    /// <summary>Takes up to <paramref name="numToRemove"/> tubes from <paramref name="fromIndex"/> up; false when the checks stopped it.</summary>
    public bool Remove(TubesStackController owner, TubeStack stack, PlayerController? player, int fromIndex, int numToRemove)
    {
        int c = stack.Count;
        if ((player != null && player.State == PlayerState.Dead) || fromIndex >= c)
        {
            return false;
        }

        int n = stack.CutLength(fromIndex, numToRemove);
        if (c == 0 || c - n < 0)
        {
            Log.Info("Fail");
            player?.SetPlayerState(PlayerState.Dead);
            return false;
        }

        // Segments still sliding from an earlier loss reach their places before this one reads them.
        _slide.FinishRunning();
        owner.GetBrokenFX(stack.TopPosition()).PlayFX(TubeType.BambooPipe);
        var kind = stack.Kind;
        var column = stack.Carried;
        var contact = column.Holder.TransformPoint(new Vector3(0f, column.Spacing * fromIndex, 0f));
        float span = column.Spacing * Math.Max(0, Math.Min(n, TubeColumn.Shown(c) - fromIndex));
        if (stack.Lose(fromIndex, n, _slide.Group))
        {
            _slide.Start(owner.Tweens, owner.GameObject);
        }

        owner.hitEffects?.ShowHit(contact, span, n, kind, column.Segments, TubeColumn.Shown(stack.Count));

        if (stack.Count == 0)
        {
            Log.Info("Back to basic form");
            player?.SetPlayerState(PlayerState.Walking);
        }

        return true;
    }
}
