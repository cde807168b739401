/*
 * Immutable entry that GameLog keeps in memory, compared by value.
 */
namespace LaceStep.Engine.Diagnostics;

internal readonly record struct LogEntry(LogLevel Level, string Message);
