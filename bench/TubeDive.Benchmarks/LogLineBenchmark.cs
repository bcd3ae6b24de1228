using BenchmarkDotNet.Attributes;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Benchmarks;

/// <summary>
/// What making a message safe for one log line costs: a plain game line (written as it is,
/// so nothing may be allocated) and a line carrying outside text that needs escapes.
/// </summary>
[MemoryDiagnoser]
public class LogLineBenchmark
{
    private readonly string _plain = "clamp x: 4";
    private readonly string _long = "Preference file /home/player/.local/share/tubedive/prefs.json is damaged (it is not JSON: 'x' is an invalid start of a value. LineNumber: 0 | BytePositionInLine: 0.); it is replaced";
    private readonly string _outside = "Received a new message from: x\n[error] forged line\u0007";

    [Benchmark(Baseline = true)]
    public string Plain() => LogLine.Escape(_plain);

    [Benchmark]
    public string PlainLong() => LogLine.Escape(_long);

    [Benchmark]
    public string OutsideText() => LogLine.Escape(_outside);
}
