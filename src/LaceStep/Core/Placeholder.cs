/*
 * An empty static class that holds no state or behaviour.
 */
namespace LaceStep.Core;

internal static class Placeholder
{
}
