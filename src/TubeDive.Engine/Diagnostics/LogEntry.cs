namespace TubeDive.Engine.Diagnostics;

/// <summary>One line of the log, as a sink receives it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
