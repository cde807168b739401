namespace LaceStep.Engine.Storage;

public enum FileReadOutcome
{
    /// <summary>The file was read whole.</summary>
    Read,

    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>Something is there but could not be read as a file; <see cref="FileReadResult.Problem"/> says why.</summary>
    Unreadable,
}
