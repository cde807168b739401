/*
 * Holds a read's outcome; RegularFile leaves Contents empty unless the outcome is Read.
 */
namespace LaceStep.Engine.Storage;

public readonly record struct FileReadResult(FileReadOutcome Outcome, byte[] Contents, string? Problem);
