/*
 * Selects the test that lets a waiting routine resume.
 */
namespace LaceStep.Engine.Routines;

internal enum WaitKind
{
    NextFrame,
    Seconds,
    /// <summary>
    /// Due only in the end-of-frame pass.
    /// </summary>
    EndOfFrame,
    Tween,
    Routine,
}
