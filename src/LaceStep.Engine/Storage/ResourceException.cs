namespace LaceStep.Engine.Storage;

/// <summary>A resource file that exists but cannot be read as what it should be.</summary>
public sealed class ResourceException(string message, Exception? inner = null) : Exception(message, inner);
