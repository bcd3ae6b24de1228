/*
 * Runs the same three checks on every kind of value named in Targets: easing to the end,
 * completing early, and losing the owner midway. Begin turns a name into a running tween and a
 * function that reads the value back, scaled so that each case goes from Start to End in one
 * second. The theories therefore need no knowledge of the property behind the name. One further
 * test covers how completion callbacks replace each other.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Engine.UI;

namespace TubeDive.Engine.Tests.Tweens;

public sealed class TweenTargetTests : IDisposable
{
    private readonly TweenHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Each name selects a branch in Begin. The last one, "state colour", is handled by the default
    /// branch, so a new name needs its own case there or it would only repeat the colour test.
    /// </summary>
    public static TheoryData<string> Targets() => new()
    {
        "world x", "world y", "world z", "local x", "local y", "local z", "world position", "local position",
        "scale", "rotation", "colour", "alpha", "fill", "anchored position", "anchored x", "anchored y", "size",
        "group alpha", "field of view", "orthographic size", "state float", "state vector2", "state vector3", "state colour",
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Each_target_eases_from_its_start_and_lands_on_its_end_value(string target)
    {
        var go = _t.Create("owner");
        var (tween, read) = Begin(go, target);
        // Begin leaves the default ease in place, and the midpoint below holds only for a linear
        // one, so it is set before the first step.
        tween.SetEase(Ease.Linear);

        _t.Frames(2);
        // After half a second the value is 0.2 + 0.6 / 2 = 0.5. The tolerance covers rounding on
        // the way, while the end value below must match exactly.
        Assert.Equal(Start + ((End - Start) / 2f), read(), 3);
        _t.Frames(2);

        Assert.True(tween.IsComplete);
        Assert.Equal(End, read());
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Complete_jumps_exactly_to_the_end_and_runs_the_state_completion_once(string target)
    {
        var go = _t.Create("owner");
        var (tween, read) = Begin(go, target);
        var done = new List<string>();
        // The static lambda cannot capture anything, so the list reaches it as the state argument.
        tween.SetEase(Ease.OutBack).OnComplete(done, static d => d.Add("done"));
        _t.Step();

        tween.Complete();
        // The second call must do nothing, as must the frames after it. Otherwise the list would
        // hold more than one entry.
        tween.Complete();
        _t.Frames(4);

        Assert.Equal(End, read());
        Assert.Equal(["done"], done);
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_destroyed_owner_ends_the_tween_silently_where_it_was(string target)
    {
        var go = _t.Create("owner");
        var (tween, read) = Begin(go, target);
        var done = new List<string>();
        tween.SetEase(Ease.Linear).OnComplete(done, static d => d.Add("done"));
        _t.Step();
        // A quarter of the way along, this is about 0.35, clearly apart from both Start and End,
        // so a jump to either would be noticed.
        float held = read();

        _t.Destroy(go);
        _t.Frames(4);
        // Completing a tween whose owner is gone must neither move the value nor run the callback.
        tween.Complete();

        Assert.False(tween.IsAlive);
        Assert.False(tween.IsComplete);
        Assert.Empty(done);
        // The reader still works after the destroy because it holds a reference to the component,
        // transform or box itself.
        Assert.Equal(held, read());
        Assert.Equal(0, _t.Tweens.RunningCount);
    }

    [Fact]
    public void A_later_plain_completion_replaces_a_state_completion_and_the_other_way_round()
    {
        var done = new List<string>();
        var go = _t.Create("owner");
        // A tween keeps one completion callback, whichever overload set it, and the last one set
        // wins. Each tween here replaces one kind with the other.
        go.Transform.DoMoveX(1f, 0.5f).OnComplete(done, static d => d.Add("state")).OnComplete(() => done.Add("plain"));
        go.Transform.DoMoveY(1f, 0.5f).OnComplete(() => done.Add("plain")).OnComplete(done, static d => d.Add("state"));

        _t.Frames(3);

        // Both tweens end in the same frame, and their callbacks run in the order in which the
        // tweens were made.
        Assert.Equal(["plain", "state"], done);
    }

    /// <summary>
    /// Both values lie between 0 and 1, which suits alpha and fill amounts. Angles are multiplied
    /// by 100 on the way in and divided by 100 when read.
    /// </summary>
    private const float Start = 0.2f;
    private const float End = 0.8f;

    /// <summary>Sets the target's value to <see cref="Start"/> and tweens it to <see cref="End"/> over one second.</summary>
    private static (Tween Tween, Func<float> Read) Begin(GameObject go, string target)
    {
        // This method is static and has no access to the test's host, so the branches that need
        // the manager reach it through the object.
        Transform tr = go.Transform;
        const float d = 1f;
        switch (target)
        {
            // The other axes hold 5, so a tween that took its start from the wrong axis would miss
            // the expected midpoint of 0.5.
            case "world x": tr.Position = new Vector3(Start, 5f, 5f); return (tr.DoMoveX(End, d), () => tr.Position.X);
            case "world y": tr.Position = new Vector3(5f, Start, 5f); return (tr.DoMoveY(End, d), () => tr.Position.Y);
            case "world z": tr.Position = new Vector3(5f, 5f, Start); return (tr.DoMoveZ(End, d), () => tr.Position.Z);
            case "local x": tr.LocalPosition = new Vector3(Start, 5f, 5f); return (tr.DoLocalMoveX(End, d), () => tr.LocalPosition.X);
            case "local y": tr.LocalPosition = new Vector3(5f, Start, 5f); return (tr.DoLocalMoveY(End, d), () => tr.LocalPosition.Y);
            case "local z": tr.LocalPosition = new Vector3(5f, 5f, Start); return (tr.DoLocalMoveZ(End, d), () => tr.LocalPosition.Z);
            // The vector cases give all components the same value, so reading any one of them is
            // enough to follow the tween.
            case "world position": tr.Position = new Vector3(Start); return (tr.DoMove(new Vector3(End), d), () => tr.Position.Z);
            case "local position": tr.LocalPosition = new Vector3(Start); return (tr.DoLocalMove(new Vector3(End), d), () => tr.LocalPosition.Y);
            case "scale": tr.LocalScale = new Vector3(Start); return (tr.DoScale(End, d), () => tr.LocalScale.X);
            case "rotation":
                // Turns from 20 to 80 degrees about Y. The range stays well inside 0 to 360, so
                // the angle reads back without wrapping.
                tr.LocalEulerAngles = new Vector3(0f, Start * 100f, 0f);
                return (tr.DoLocalRotate(new Vector3(0f, End * 100f, 0f), d, RotateMode.FullTurn), () => tr.LocalEulerAngles.Y / 100f);
            case "colour":
                {
                    var swatch = go.AddComponent<Swatch>();
                    // Only red differs between start and end, so red alone shows the progress.
                    swatch.Color = new Color(Start, 0f, 0f, 1f);
                    return (swatch.DoColor(new Color(End, 0f, 0f, 1f), d), () => swatch.Color.R);
                }

            case "alpha":
                {
                    var swatch = go.AddComponent<Swatch>();
                    swatch.Color = new Color(1f, 1f, 1f, Start);
                    return (swatch.DoFade(End, d), () => swatch.Color.A);
                }

            case "fill":
                {
                    go.AddComponent<RectTransform>();
                    var image = go.AddComponent<Image>();
                    image.FillAmount = Start;
                    return (image.DoFillAmount(End, d), () => image.FillAmount);
                }

            case "group alpha":
                {
                    var group = go.AddComponent<CanvasGroup>();
                    group.Alpha = Start;
                    return (group.DoFade(End, d), () => group.Alpha);
                }

            case "field of view":
                {
                    var camera = go.AddComponent<Camera>();
                    // The field of view goes from 20 to 80 degrees, and the reader scales it back
                    // to 0.2 and 0.8.
                    camera.FieldOfView = Start * 100f;
                    return (camera.DoFieldOfView(End * 100f, d), () => camera.FieldOfView / 100f);
                }

            case "orthographic size":
                {
                    var camera = go.AddComponent<Camera>();
                    camera.OrthographicSize = Start;
                    return (camera.DoOrthoSize(End, d), () => camera.OrthographicSize);
                }

            case "anchored position":
                {
                    var rect = go.AddComponent<RectTransform>();
                    rect.AnchoredPosition = new Vector2(Start);
                    return (rect.DoAnchorPos(new Vector2(End), d), () => rect.AnchoredPosition.Y);
                }

            case "anchored x":
                {
                    var rect = go.AddComponent<RectTransform>();
                    // As with the positions above, 5 on the axis that is not tweened exposes a
                    // mix-up of the two.
                    rect.AnchoredPosition = new Vector2(Start, 5f);
                    return (rect.DoAnchorPosX(End, d), () => rect.AnchoredPosition.X);
                }

            case "anchored y":
                {
                    var rect = go.AddComponent<RectTransform>();
                    rect.AnchoredPosition = new Vector2(5f, Start);
                    return (rect.DoAnchorPosY(End, d), () => rect.AnchoredPosition.Y);
                }

            case "size":
                {
                    var rect = go.AddComponent<RectTransform>();
                    rect.SizeDelta = new Vector2(Start);
                    return (rect.DoSizeDelta(new Vector2(End), d), () => rect.SizeDelta.X);
                }

            case "state float":
                {
                    // The box is passed as state to the getter and setter, which can then be
                    // static. The reader captures the same box and so sees each write.
                    var box = new Box { Value = new Vector3(Start) };
                    return (go.Host.Tweens.To(go, box, static b => b.Value.X, static (b, v) => b.Value.X = v, End, d), () => box.Value.X);
                }

            case "state vector2":
                {
                    var box = new Box { Value = new Vector3(Start) };
                    // The setter rebuilds the vector with Z = 0, and the reader checks Y, the
                    // component that the float case does not touch.
                    return (go.Host.Tweens.To(go, box, static b => new Vector2(b.Value.X, b.Value.Y), static (b, v) => b.Value = new Vector3(v, 0f), new Vector2(End), d), () => box.Value.Y);
                }

            case "state vector3":
                {
                    var box = new Box { Value = new Vector3(Start) };
                    return (go.Host.Tweens.To(go, box, static b => b.Value, static (b, v) => b.Value = v, new Vector3(End), d), () => box.Value.Z);
                }

            default:
                {
                    var box = new Box { Value = new Vector3(Start) };
                    // The getter puts X into red and the setter copies red back into all three
                    // components, so a value survives the round trip through a colour.
                    return (go.Host.Tweens.To(go, box, static b => new Color(b.Value.X, 0f, 0f, 1f), static (b, c) => b.Value = new Vector3(c.R), new Color(End, 0f, 0f, 1f), d), () => box.Value.X);
                }
        }
    }

    /// <summary>
    /// A class, so that the setter and the reader share one instance. A struct would be copied when
    /// passed as state and the writes would be lost.
    /// </summary>
    private sealed class Box
    {
        /// <summary>
        /// Must stay a field: the float case assigns Value.X directly, which C# does not allow on a
        /// struct returned by a property.
        /// </summary>
        public Vector3 Value;
    }
}
