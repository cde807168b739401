using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Storage;

namespace LaceStep.Engine.Core;

/// <summary>Services a runtime is made with; what is left out gets an in-memory default.</summary>
public sealed class RuntimeOptions
{
    public GameLog? Log { get; init; }

    public IKeyValueStore? Store { get; init; }

    public ulong Seed { get; init; } = 1;

    public string? ResourceRoot { get; init; }

    public string? DataDirectory { get; init; }
}
