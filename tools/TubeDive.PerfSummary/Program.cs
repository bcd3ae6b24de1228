/*
 * Reads one log into a table and prints it to standard output; warnings and errors go to standard
 * error, and an unreadable log exits with 1.
 */
using TubeDive.PerfSummary;

// perf-summary LOG.csv: the frame-time log of a --perf-log run, per phase of play.
if (args.Length != 1 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("Usage: perf-summary LOG.csv   (a frame-time log written with --perf-log)");
    // A single argument gets here only as a help flag, which is no error.
    return args.Length == 1 ? 0 : 2;
}

FrameTimeTable table;
try
{
    using var reader = new StreamReader(args[0]);
    table = FrameTimeTable.Read(reader);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
{
    Console.Error.WriteLine($"perf-summary: cannot summarise {args[0]}: {ex.Message}");
    return 1;
}

foreach (string warning in table.Warnings)
{
    Console.Error.WriteLine($"perf-summary: warning: {warning}");
}

Console.Out.Write(table.Format());
return 0;
