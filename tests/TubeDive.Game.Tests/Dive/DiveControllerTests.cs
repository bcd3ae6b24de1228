/*
 * Runs whole dives through DiveFixture and checks how the controller counts depth, manages its
 * tweens and asks for the win screen. A test loads the dive with a chosen target, steps frames
 * until startScroll or the tween list shows the wanted phase, then inspects the result. The phases
 * come in order: fade, drop, approach with a pause in it, long scrolls, and a last camera move
 * before the win request. startScroll is true only while depth is being counted, so most waits
 * hang on it.
 */
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Tweens;
using TubeDive.Game.Dive;
using TubeDive.Game.Flow;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Tests.Dive;

public sealed class DiveControllerTests : IDisposable
{
    private readonly DiveFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_target_of_zero_ends_on_the_first_counted_frame_with_the_counter_at_zero()
    {
        var dive = _f.Load(0f);
        Assert.True(_f.StepUntil(() => dive.startScroll, 5f));

        // With a target of zero there is no depth left to cover, so one counted frame must both
        // clear startScroll and empty the tween list.
        _f.Step();

        Assert.False(dive.startScroll);
        Assert.Empty(dive.DiveTweens);
        Assert.Equal("0", _f.Counter);
        Assert.Equal(0f, dive.currentDepth);
    }

    [Theory]
    [InlineData(10.9f, "10")]
    [InlineData(37f, "37")]
    [InlineData(120.5f, "120")]
    public void The_counter_starts_at_the_target_cut_to_a_whole_number_and_counts_down_to_zero(float target, string first)
    {
        _f.Load(target);
        Assert.Equal(first, _f.Counter);

        var shown = new List<int> { int.Parse(_f.Counter, System.Globalization.CultureInfo.InvariantCulture) };
        // A value is added only when it differs from the last, so the list records the counter's
        // steps. Numbers may be skipped when a frame covers more than one unit, but the loop below
        // fails on any rise.
        while (_f.WinRequests == 0 && shown.Count < 100_000)
        {
            _f.Step();
            int value = int.Parse(_f.Counter, System.Globalization.CultureInfo.InvariantCulture);
            if (value != shown[^1])
            {
                shown.Add(value);
            }
        }

        Assert.Equal(1, _f.WinRequests);
        Assert.Equal(0, shown[^1]);
        for (int i = 1; i < shown.Count; i++)
        {
            Assert.True(shown[i] < shown[i - 1], $"the counter went from {shown[i - 1]} to {shown[i]}");
        }
    }

    [Theory]
    [InlineData(TubeType.BambooPipe, 0)]
    [InlineData(TubeType.PlasticMask, 1)]
    [InlineData(TubeType.None, 1)]
    public void The_diver_matches_the_kind_of_tube_carried_and_the_other_is_hidden(TubeType kind, int shown)
    {
        var dive = _f.Load(30f, kind);

        // TubeType.None shares the second diver with PlasticMask; only BambooPipe picks index 0.
        // With two divers, 1 - shown is the other one.
        Assert.Same(dive.players[shown], dive.player);
        Assert.True(dive.players[shown].GameObject.ActiveSelf);
        Assert.False(dive.players[1 - shown].GameObject.ActiveSelf);
        Assert.Equal(shown == 0 ? "BambooDiver" : "PlasticDiver", dive.player!.Name);
    }

    [Fact]
    public void Creatures_already_met_show_in_colour_without_their_marker_and_the_rest_as_silhouettes()
    {
        // 26 is the last of the 27 indices, so the end of the flag list is covered too.
        int[] met = { 2, 9, 26 };
        var dive = _f.Load(0f, TubeType.PlasticMask, met);

        Assert.Equal(27, dive.renderImg.Length);
        for (int i = 0; i < dive.renderImg.Length; i++)
        {
            var image = dive.renderImg[i];
            var marker = image.Transform.GetChild(0);
            if (Array.IndexOf(met, i) >= 0)
            {
                Assert.Equal(TubeDive.Engine.Rendering.Color.White, image.Color);
                Assert.Equal(Vector3.Zero, marker.LocalScale);
            }
            else
            {
                Assert.Equal(TubeDive.Engine.Rendering.Color.Black, image.Color);
                Assert.NotEqual(Vector3.Zero, marker.LocalScale);
            }
        }
    }

    [Fact]
    public void A_target_reached_during_the_pause_kills_the_paused_tweens_instead_of_resuming_them()
    {
        var dive = _f.Load(50f);
        Assert.True(_f.StepUntil(() => dive.startScroll, 5f));
        // Copied into a list of its own because the controller's list is empty by the end, while
        // these tweens must still be examined.
        var approach = dive.DiveTweens.Where(t => t.IsAlive).ToList();
        Assert.Equal(5, approach.Count);

        // The approach holds 37/30 s in; only the diver's swim down carries it deeper then.
        Assert.True(_f.StepUntil(() => !approach[0].IsPlaying, 2f));
        // startScroll stays true while the tweens are paused, so depth is still counted and the
        // target can be reached inside the hold.
        Assert.True(dive.startScroll);
        Assert.All(approach, t => Assert.False(t.IsPlaying));
        Assert.True(_f.StepUntil(() => !dive.startScroll, 1f), "the target was not reached during the pause");

        var ruler = dive.ruler!;
        var camera = dive.mainCam!;
        Vector3 rulerAt = ruler.LocalPosition;
        Vector3 rulerScale = ruler.LocalScale;
        float fieldOfView = camera.FieldOfView;
        // A tween resumed during this time would move the ruler, its scale or the field of view
        // away from the values just captured.
        _f.Seconds(6f);

        // A killed tween is neither alive nor complete, which tells it apart from one that ran to
        // its end.
        Assert.All(approach, t => Assert.False(t.IsAlive || t.IsComplete));
        Assert.Equal(rulerAt, ruler.LocalPosition);
        Assert.Equal(rulerScale, ruler.LocalScale);
        Assert.Equal(fieldOfView, camera.FieldOfView);
        Assert.Empty(dive.DiveTweens);
        Assert.Equal(1, _f.WinRequests);
        Assert.Equal("0", _f.Counter);
    }

    [Fact]
    public void The_long_scrolls_are_killed_with_the_rest_while_the_last_camera_move_always_finishes_and_asks_for_the_win_screen_once()
    {
        var dive = _f.Load(500f);
        Assert.True(_f.StepUntil(() => LongScrolls(dive).Count == 2, 15f));
        var scrolls = LongScrolls(dive);
        var camera = dive.mainCam!.Transform;
        float cameraY;
        do
        {
            // Read before each step, so after the loop it holds the height from before the frame
            // that ended the scroll. The last move starts there and ends 1 lower.
            cameraY = camera.LocalPosition.Y;
            _f.Step();
        }
        while (dive.startScroll);

        Assert.All(scrolls, t => Assert.False(t.IsAlive || t.IsComplete));
        Assert.Empty(dive.DiveTweens);
        Assert.Equal("0", _f.Counter);
        Assert.Equal(500f, dive.currentDepth);
        Assert.Null(dive.player!.Transform.Parent);
        Assert.Equal(0, _f.WinRequests);

        // The last move takes about a second: no request by 0.9 s, one by 1.1 s, and no second one
        // in the 5 s after that.
        _f.Seconds(0.9f);
        Assert.Equal(0, _f.WinRequests);
        _f.Seconds(0.2f);
        Assert.Equal(cameraY - 1f, camera.LocalPosition.Y, 4);
        Assert.Equal(1, _f.WinRequests);

        _f.Seconds(5f);
        Assert.Equal(1, _f.WinRequests);
    }

    [Theory]
    [InlineData(5000f)]
    [InlineData(1960.75f)]
    public void A_target_deeper_than_the_dive_can_go_ends_at_the_bottom_with_what_is_left_showing(float target)
    {
        var dive = _f.Load(target);
        _f.DiveToTheEnd();
        _f.Seconds(3f);

        Assert.Equal(1, _f.WinRequests);
        Assert.InRange(dive.currentDepth, 1949f, 1950f);
        // The counter shows the distance not covered, cut to a whole number: a target of 5000 at
        // depth 1950 leaves 3050. The target 1960.75 lies just past the bottom and leaves 10 or
        // 11.
        Assert.Equal(((int)(target - dive.currentDepth)).ToString(System.Globalization.CultureInfo.InvariantCulture), _f.Counter);
        Assert.Empty(dive.DiveTweens);
        Assert.Null(dive.player!.Transform.Parent);
    }

    [Fact]
    public void Without_the_fade_cover_the_dive_starts_at_once_and_still_ends()
    {
        // The fixture has already run the game to its first level, so a cover exists by now and
        // must be removed before the dive loads.
        var fade = FadeImageController.Instance!;
        fade.Destroy(fade.GameObject);
        _f.Step();

        var dive = _f.Load(20f);

        Assert.Contains(_f.Game.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no fade cover", StringComparison.Ordinal));
        _f.DiveToTheEnd();
        Assert.Equal("0", _f.Counter);
        Assert.Equal(1, _f.WinRequests);
    }

    [Fact]
    public void The_dive_opens_behind_the_fade_then_drops_and_counts_with_the_approach_moves_in_its_list()
    {
        var dive = _f.Load(2000f);
        Assert.False(dive.startScroll);
        Assert.Empty(dive.DiveTweens);

        // About a second of fade, then the camera and the diver drop for a second.
        Assert.True(_f.StepUntil(() => dive.DiveTweens.Count == 2, 1.5f));
        Assert.True(_f.StepUntil(() => dive.startScroll, 1.2f));

        // The two drops, the diver's move aside and the four approach moves.
        Assert.Equal(7, dive.DiveTweens.Count);
        Assert.Same(dive.mainCam!.Transform, dive.player!.Transform.Parent);
        // Duration picks out the diver's move aside and the four approach moves; the two drops are
        // among the seven but not in this count.
        Assert.Equal(5, dive.DiveTweens.Count(t => t.Duration == EOL2Controller.ApproachTime && t.IsAlive));
    }

    [Fact]
    public void The_long_scroll_allocates_nothing_frame_by_frame()
    {
        // Below the deepest creature nothing is met: only the steady scroll runs.
        var dive = _f.Load(2000f);
        Assert.True(_f.StepUntil(() => dive.currentDepth > 1350f, 40f));
        // Ten frames run unmeasured, so that one-off work around the wait does not count against
        // the 120 that follow.
        _f.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _f.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this, a scroll that had stopped early could pass the zero check without being
        // measured.
        Assert.True(dive.startScroll);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Finds the scrolls by their duration and returns a new list, so a caller can still inspect
    /// the tweens after the controller has emptied its own.
    /// </summary>
    private static List<Tween> LongScrolls(EOL2Controller dive) =>
        dive.DiveTweens.Where(t => t.Duration == EOL2Controller.ScrollTime && t.IsAlive).ToList();
}
