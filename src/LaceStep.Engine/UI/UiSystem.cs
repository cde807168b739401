using LaceStep.Engine.Core;
using LaceStep.Engine.Input;

namespace LaceStep.Engine.UI;

/// <summary>Routes the pointer to the topmost UI object under it.</summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    internal void ProcessPointer(InputState input)
    {
        _ = _runtime;
        _ = input;
    }
}
