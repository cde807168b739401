/*
 * Carries the outcome of trying an X display, from which DisplayProbe.Problem picks its message.
 */
namespace LaceStep.Desktop;

public enum DisplayAnswer
{
    Opened,
    Refused,
    NoAnswer,
    NoXLibrary,
}
