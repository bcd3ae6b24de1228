/*
 * Checks what tweens write to transforms, colours and plain variables: which way a rotation
 * travels, which space a move uses, and which components are left to other code. Each test sets a
 * start value, begins a tween, steps the host's clock and compares the target midway and at the
 * end. Midway values are mostly compared with a tolerance, while many end values must match
 * exactly. xUnit builds a new instance for each test case, so each has its own host.
 */
using System.Numerics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Tweens;

namespace TubeDive.Engine.Tests.Tweens;

public sealed class TweenPropertyTests : IDisposable
{
    private readonly TweenHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>The yaw of a transform as a signed angle from 0, in (−180, 180].</summary>
    private static float SignedYaw(Vector3 euler) => EngineMath.DeltaAngle(0f, euler.Y);

    [Fact]
    public void The_fast_rotation_from_350_to_10_degrees_goes_through_0()
    {
        var go = _t.Create();
        go.Transform.EulerAngles = new Vector3(0f, 350f, 0f);
        var tween = go.Transform.DoRotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);

        // The short way covers 20 degrees in 60 frames, a third of a degree each, so frame 30 sits
        // at 0.
        for (int frame = 1; frame <= 60; frame++)
        {
            _t.Step(1f / 60f);
            float yaw = SignedYaw(go.Transform.EulerAngles);
            // Read as a signed angle, 350 becomes -10, so the short way stays within 10 degrees of
            // 0. The long way would pass through 180 and leave the range at once.
            Assert.InRange(yaw, -10.01f, 10.01f);
            if (frame == 30)
            {
                Assert.Equal(0f, yaw, 2);
            }
        }

        // Sixty float steps of 1/60 may add up to slightly less than one second, so one more step
        // makes sure that the tween has ended.
        _t.Step(1f / 60f);
        Assert.True(tween.IsComplete);
        Assert.Equal(10f, go.Transform.EulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_turn_spins_through_180_degrees_and_back_round_to_the_start(bool local)
    {
        var go = _t.Create();
        var end = new Vector3(0f, 360f, 0f);
        var tween = (local ? go.Transform.DoLocalRotate(end, 1f, RotateMode.FullTurn) : go.Transform.DoRotate(end, 1f, RotateMode.FullTurn))
            .SetEase(Ease.Linear);

        // Each quarter second turns a quarter of 360 degrees. A shortest-path rotation would not
        // move at all here, as 0 and 360 are the same orientation.
        _t.Step();
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 3);
        _t.Step();
        Assert.Equal(180f, go.Transform.EulerAngles.Y, 3);
        _t.Step();
        Assert.Equal(270f, go.Transform.EulerAngles.Y, 3);
        _t.Step();
        Assert.True(tween.IsComplete);
        // The yaw may come back as just under 360 instead of 0, and the signed angle treats both
        // as being near 0.
        Assert.Equal(0f, SignedYaw(go.Transform.EulerAngles), 3);
        // A quaternion and its negation describe the same rotation, and a full turn can end on
        // either, so only the size of the dot product counts.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, go.Transform.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// The parent is turned by 90 degrees. A world end of 180 therefore needs a local yaw of 180 -
    /// 90 = 90, while a local end of 180 gives a world yaw of 180 + 90 = 270. The quaternion tween
    /// works in world space, like DoRotate.
    /// </summary>
    [Theory]
    [InlineData("world", 90f, 180f)]
    [InlineData("local", 180f, 270f)]
    [InlineData("quaternion", 90f, 180f)]
    public void Rotations_under_a_turned_parent_reach_their_own_space(string kind, float expectedLocalYaw, float expectedWorldYaw)
    {
        var parent = _t.Create("parent");
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var child = _t.Create("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var end = new Vector3(0f, 180f, 0f);
        switch (kind)
        {
            case "world": child.Transform.DoRotate(end, 1f); break;
            case "local": child.Transform.DoLocalRotate(end, 1f); break;
            default: child.Transform.DoRotateQuaternion(EngineMath.FromEuler(end), 1f); break;
        }

        _t.Frames(4);

        // Comparing the difference of the angles with 0 lets 270 and -90 count as equal.
        Assert.Equal(0f, EngineMath.DeltaAngle(expectedLocalYaw, child.Transform.LocalEulerAngles.Y), 3);
        Assert.Equal(0f, EngineMath.DeltaAngle(expectedWorldYaw, child.Transform.EulerAngles.Y), 3);
    }

    /// <summary>
    /// With the parent at x = 10, a world end of 1 leaves the child at local 1 - 10 = -9, and a
    /// local end of 1 puts it at world 10 + 1 = 11.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, -9f)]
    [InlineData(true, 11f, 1f)]
    public void World_and_local_moves_under_a_moved_parent(bool local, float expectedWorldX, float expectedLocalX)
    {
        var parent = _t.Create("parent", new Vector3(10f, 0f, 0f));
        var child = _t.Create("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var end = new Vector3(1f, 0f, 0f);
        if (local)
        {
            child.Transform.DoLocalMove(end, 1f);
        }
        else
        {
            child.Transform.DoMove(end, 1f);
        }

        _t.Frames(4);

        Assert.Equal(expectedWorldX, child.Transform.Position.X, 4);
        Assert.Equal(expectedLocalX, child.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_single_axis_move_leaves_the_other_axes_to_other_code()
    {
        var go = _t.Create();
        go.Transform.DoLocalMoveY(8f, 1f).SetEase(Ease.Linear);
        go.Transform.DoLocalMoveZ(-4f, 1f).SetEase(Ease.Linear);

        for (int frame = 1; frame <= 4; frame++)
        {
            // X is written before each step, while both tweens are running. A tween that wrote
            // back a whole position remembered from its start would reset X to 0, and the two
            // tweens would also undo each other's axis.
            go.Transform.LocalPosition = go.Transform.LocalPosition with { X = frame };
            _t.Step();
            // Quarter steps are exact in binary, so no tolerance is needed: frame 1 gives Y = 8 /
            // 4 = 2 and Z = -4 / 4 = -1.
            Assert.Equal(new Vector3(frame, 2f * frame, -frame), go.Transform.LocalPosition);
        }
    }

    [Fact]
    public void Scale_tweens_reach_their_end_and_a_punch_returns_exactly_to_the_start()
    {
        var uniform = _t.Create("uniform");
        var vector = _t.Create("vector");
        var punched = _t.Create("punched");
        var start = new Vector3(1.3f, 0.7f, 2f);
        punched.Transform.LocalScale = start;
        uniform.Transform.DoScale(2.5f, 1f);
        vector.Transform.DoScale(new Vector3(1f, 2f, 3f), 1f);
        var punch = punched.Transform.DoPunchScale(new Vector3(0.5f, 0.5f, 0f), 1f);

        _t.Frames(2);
        // Halfway through, the punch is at its full offset: (1.3, 0.7, 2) has become (1.8, 1.2,
        // 2).
        Assert.Equal(start + new Vector3(0.5f, 0.5f, 0f), punched.Transform.LocalScale);
        _t.Frames(2);

        Assert.Equal(new Vector3(2.5f), uniform.Transform.LocalScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), vector.Transform.LocalScale);
        Assert.True(punch.IsComplete);
        // Compared without tolerance, so rounding left over from adding and removing the offset
        // would fail the test.
        Assert.Equal(start, punched.Transform.LocalScale);
    }

    [Fact]
    public void Colour_and_fade_tweens_drive_a_colour_target()
    {
        var go = _t.Create();
        var tinted = go.AddComponent<Swatch>();
        var faded = go.AddComponent<Swatch>();
        tinted.Color = new Color(1f, 1f, 1f, 1f);
        faded.Color = new Color(1f, 0.5f, 0.25f, 1f);
        var tint = tinted.DoColor(new Color(0f, 0.5f, 1f, 0f), 1f).SetEase(Ease.Linear);
        var fade = faded.DoFade(0f, 1f).SetEase(Ease.Linear);
        // The owner is the game object that holds the component, which ties the tween to that
        // object's lifetime.
        Assert.Same(go, tint.Owner);
        Assert.Same(go, fade.Owner);

        _t.Frames(2);
        // Halfway from white, red and alpha have gone from 1 to 0.5, green from 1 to 0.75, and
        // blue has stayed at 1.
        Assert.Equal(new Color(0.5f, 0.75f, 1f, 0.5f), tinted.Color);
        faded.Color = faded.Color with { R = 0.1f }; // someone else's change of red stays
        _t.Frames(2);

        Assert.Equal(new Color(0f, 0.5f, 1f, 0f), tinted.Color);
        Assert.Equal(new Color(0.1f, 0.5f, 0.25f, 0f), faded.Color);
    }

    [Fact]
    public void A_colour_target_without_an_owner_is_tweened_through_the_manager()
    {
        var material = new LooseColor { Color = Color.Black };

        // DoFade needs an owner and this target is not a component, so it throws. The manager's
        // ToColor accepts the same target without one.
        Assert.Throws<InvalidOperationException>(() => material.DoFade(0f, 1f));
        _t.Tweens.ToColor(material, Color.White, 1f).SetEase(Ease.Linear);
        _t.Frames(4);
        Assert.Equal(Color.White, material.Color);
    }

    [Fact]
    public void Getter_setter_tweens_read_once_when_they_start_and_land_exactly()
    {
        var go = _t.Create();
        // All four getters share this counter, so one read for each tween makes 4.
        int reads = 0;
        float f = 1f;
        Vector2 v2 = new(1f, 2f);
        Vector3 v3 = new(1f, 2f, 3f);
        Color c = Color.Black;
        _t.Tweens.To(go, () => { reads++; return f; }, v => f = v, 0.3f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        _t.Tweens.To(go, () => { reads++; return v2; }, v => v2 = v, new Vector2(0.1f, 0.7f), 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        _t.Tweens.To(go, () => { reads++; return v3; }, v => v3 = v, new Vector3(0.1f, 0.2f, 0.3f), 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        _t.Tweens.To(go, () => { reads++; return c; }, v => c = v, new Color(0.1f, 0.2f, 0.3f, 0.4f), 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        f = 3f; // changed before the start: this is the value the tween starts from

        // This step uses up the 0.25 s delay exactly, which is when the getters run.
        _t.Step();
        Assert.Equal(4, reads);
        _t.Frames(2);
        // Halfway from 3 to 0.3 is 1.65. Had the getter run when the tween was made, the start
        // would be 1 and the result 0.65.
        Assert.Equal(1.65f, f, 5);
        Assert.Equal(0.55f, v2.X, 5);
        Assert.Equal(1.1f, v3.Y, 5);
        Assert.Equal(0.7f, c.A, 5);
        // Two of these frames finish the tweens. The third shows that nothing is read or written
        // differently afterwards.
        _t.Frames(3);

        Assert.Equal(4, reads);
        // Values such as 0.3 and 0.1 have no exact binary form, so these exact matches need the
        // end value itself to be written, not a rounded interpolation.
        Assert.Equal(0.3f, f);
        Assert.Equal(new Vector2(0.1f, 0.7f), v2);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), v3);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), c);
    }

    private sealed class LooseColor : IColorTarget
    {
        public Color Color { get; set; }
    }
}
