/*
 * Runs the start-up warm-up over the game's assembly and this test assembly, and checks that it
 * finishes without a fault. The nested types at the end are never called: they are there to be
 * found by the scan, as kinds of method that cannot simply be compiled ahead. The elapsed time
 * goes to the test output and is not asserted.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using TubeDive.Engine.Desktop;
using TubeDive.Engine.Hosting;
using TubeDive.Game.Content;
using Xunit.Abstractions;

namespace TubeDive.Desktop.Tests;

public sealed class CodeWarmupTests
{
    private readonly ITestOutputHelper _output;

    public CodeWarmupTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void The_game_s_code_is_compiled_and_the_engine_exercised_on_a_worker_and_odd_methods_are_passed_over()
    {
        var clock = Stopwatch.StartNew();
        var warmup = CodeWarmup.Start(new[] { typeof(GameScenes).Assembly, typeof(CodeWarmupTests).Assembly }, EngineWarmup.Exercise);

        // Wait comes first because the work runs on another thread; PreparedCount and Fault are
        // read once it has ended.
        Assert.True(warmup.Wait(TimeSpan.FromSeconds(120)), "the warm-up did not finish");
        _output.WriteLine($"{warmup.PreparedCount} methods in {clock.ElapsedMilliseconds} ms");
        Assert.True(warmup.IsFinished);
        Assert.Null(warmup.Fault);

        // Hundreds of the game's methods; the generic, abstract and native ones below are
        // skipped without stopping the rest.
        Assert.True(warmup.PreparedCount > 500, $"{warmup.PreparedCount} methods compiled");
    }

    private abstract class Shape
    {
        public abstract float Area();

        public T Echo<T>(T value) => value;
    }

    private sealed class Holder<T>
    {
        public T? Value { get; set; }
    }

    private static partial class Native
    {
        [DllImport("libc", EntryPoint = "getpid")]
        public static extern int GetPid();
    }
}
