/*
 * Runs a headless host frame by frame and checks the `FrameSample` that its profiler produces for
 * each one. A `Worker` component in the scene burns a set time or allocates on a chosen frame, and
 * a `Collector` attached as the profiler's sink gathers the samples to compare with that. Tests
 * set the worker up and attach the sink after the host is running, so the samples cover just the
 * frames run afterwards. History is read from the profiler itself through `Recent`.
 */
using System.Diagnostics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Diagnostics;

/// <summary>
/// The host's per-frame figures: phases charged to the part of the frame that spent them,
/// frames numbered and named, a bounded history, and allocations counted per frame.
/// Allocation counts need the thread alone, hence the collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class FrameProfilerTests
{
    private sealed class Worker : Component
    {
        public double UpdateMs;
        public double FixedMs;
        /// <summary>
        /// `Frame` is already 1 in the first update, so -1 matches no frame and nothing is
        /// allocated until a test sets it.
        /// </summary>
        public int AllocateOnFrame = -1;
        public int AllocateBytes;
        /// <summary>
        /// Holding the array in a field lets the test confirm that the allocation took place.
        /// </summary>
        public byte[]? Kept;
        public int Frame;

        protected internal override void Update()
        {
            Frame++;
            Spin(UpdateMs);
            if (Frame == AllocateOnFrame)
            {
                Kept = new byte[AllocateBytes];
            }
        }

        protected internal override void FixedUpdate() => Spin(FixedMs);

        private static void Spin(double ms)
        {
            // Converts milliseconds to stopwatch ticks: 3 ms at 1,000,000,000 ticks a second is
            // 3,000,000. The loop burns at least that long without allocating, and 0 ends it at
            // once.
            long until = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000.0);
            while (Stopwatch.GetTimestamp() < until)
            {
            }
        }
    }

    private sealed class Collector : IFrameSampleSink
    {
        public readonly List<FrameSample> Samples = new();

        public void Write(in FrameSample sample) => Samples.Add(sample);
    }

    [Fact]
    public void Each_phase_holds_the_time_spent_in_it_and_the_phases_fit_in_the_frame()
    {
        Worker worker = null!;
        using var host = TestHosts.Running(scene => worker = scene.CreateObject("worker").AddComponent<Worker>());
        worker.UpdateMs = 3;
        worker.FixedMs = 2;
        var sink = new Collector();
        host.Profiler.Sink = sink;

        host.RunFrames(12);

        Assert.Equal(12, sink.Samples.Count);
        foreach (FrameSample sample in sink.Samples)
        {
            // Only a lower bound can hold, since a spin may overrun when the thread is
            // interrupted.
            Assert.True(sample.Phases[FramePhase.Update] >= 3, $"update {sample.Phases[FramePhase.Update]} ms");
            // A frame may run no fixed step at all, and then the bound is 0.
            Assert.True(sample.Phases[FramePhase.FixedSteps] >= 2 * sample.FixedSteps, $"{sample.FixedSteps} fixed steps in {sample.Phases[FramePhase.FixedSteps]} ms");

            // A headless backend draws nothing, so it charges nothing to the drawing phases.
            Assert.Equal(0, sample.Phases[FramePhase.SceneSubmission] + sample.Phases[FramePhase.GlCalls] + sample.Phases[FramePhase.Ui] + sample.Phases[FramePhase.Present]);
            double sum = 0;
            for (int phase = 0; phase < PhaseTimes.Count; phase++)
            {
                Assert.True(sample.Phases[phase] >= 0);
                sum += sample.Phases[phase];
            }

            // Time outside the phases may remain, so the sum need not reach the total; the small
            // margin absorbs rounding.
            Assert.True(sum <= sample.TotalMs + 1e-6, $"phases {sum} ms in a frame of {sample.TotalMs} ms");
        }

        // 12 frames of 1/60 s hold 10 fixed steps of 1/50 s; each spent its 2 ms in the fixed phase.
        int steps = 0;
        foreach (FrameSample sample in sink.Samples)
        {
            steps += sample.FixedSteps;
        }

        // Steps are whole, so a remainder of time at either end of the run can shift the count by
        // one.
        Assert.InRange(steps, 9, 11);
    }

    [Fact]
    public void Frames_are_numbered_and_named_and_the_history_keeps_the_last_ones_newest_first()
    {
        using var host = TestHosts.Create(new SceneDefinition("First", _ => { }), new SceneDefinition("Second", _ => { }));
        host.RunFrames(3);
        host.SceneManager.LoadScene("Second");
        // Five frames more than the history holds, so the three frames of the first scene have
        // dropped out.
        host.RunFrames(FrameProfiler.HistoryLength + 5);

        FrameProfiler profiler = host.Profiler;
        long frames = 3 + FrameProfiler.HistoryLength + 5;
        Assert.Equal(frames, profiler.FrameCount);
        Assert.Equal(FrameProfiler.HistoryLength, profiler.HistoryCount);
        Assert.Equal(frames, profiler.Recent(0).Frame);
        // Frames count from 1. Were the length 100, 108 frames would have run and the oldest one
        // held would be 108 - 100 + 1 = 9.
        Assert.Equal(frames - FrameProfiler.HistoryLength + 1, profiler.Recent(FrameProfiler.HistoryLength - 1).Frame);
        Assert.Equal("Second", profiler.Recent(0).Scene);
        Assert.Equal(host.FixedStepsLastFrame, profiler.Recent(0).FixedSteps);
        Assert.Throws<ArgumentOutOfRangeException>(() => profiler.Recent(FrameProfiler.HistoryLength));
        Assert.Throws<ArgumentOutOfRangeException>(() => profiler.Recent(-1));

        using var fresh = TestHosts.Create(new SceneDefinition("First", _ => { }));
        fresh.RunFrames(2);
        Assert.Equal("First", fresh.Profiler.Recent(1).Scene);
        Assert.Equal(1, fresh.Profiler.Recent(1).Frame);
        // Two frames have run, so index 2 is out of range: the bound follows the frames held so
        // far.
        Assert.Throws<ArgumentOutOfRangeException>(() => fresh.Profiler.Recent(2));
    }

    [Fact]
    public void The_play_phase_is_asked_after_the_frames_own_updates_and_stays_empty_without_a_source()
    {
        Worker worker = null!;
        using var host = TestHosts.Running(scene => worker = scene.CreateObject("worker").AddComponent<Worker>());
        var sink = new Collector();
        host.Profiler.Sink = sink;
        host.RunFrames(1);

        // The frame that changes what the game is doing already carries the new phase.
        int start = worker.Frame;
        // The next four updates bring the worker to start + 1 through start + 4, which gives run,
        // run, bonus, bonus. Asked before the updates, the source would answer one frame late and
        // the third would still say run.
        host.Profiler.PlayPhaseSource = () => worker.Frame >= start + 3 ? "bonus" : "run";
        host.RunFrames(4);
        host.Profiler.PlayPhaseSource = null;
        host.RunFrames(1);

        string?[] phases = new string?[sink.Samples.Count];
        for (int i = 0; i < phases.Length; i++)
        {
            phases[i] = sink.Samples[i].PlayPhase;
        }

        Assert.Equal(new string?[] { null, "run", "run", "bonus", "bonus", null }, phases);
    }

    [Fact]
    public void A_frame_that_allocates_says_how_much_and_steady_frames_say_zero()
    {
        Worker worker = null!;
        using var host = TestHosts.Running(scene => worker = scene.CreateObject("worker").AddComponent<Worker>());
        // Warm-up frames, so that one-time work such as JIT compilation and first buffers is not
        // charged to the measured ones.
        host.RunFrames(30);
        worker.AllocateBytes = 64 * 1024;
        // The fifth frame from here, which is index 4 in the samples.
        worker.AllocateOnFrame = worker.Frame + 5;

        var sink = new Collector();
        // Room for more than the 10 samples, because a list growing during the run could show up
        // as an allocation.
        sink.Samples.Capacity = 32;
        host.Profiler.Sink = sink;
        host.RunFrames(10);

        Assert.NotNull(worker.Kept);
        for (int i = 0; i < sink.Samples.Count; i++)
        {
            long allocated = sink.Samples[i].AllocatedBytes;
            if (i == 4)
            {
                // The array takes 65,536 bytes plus its header; the upper limit leaves some room
                // above that.
                Assert.InRange(allocated, 64 * 1024, 80 * 1024);
            }
            else
            {
                Assert.Equal(0, allocated);
            }
        }
    }
}
