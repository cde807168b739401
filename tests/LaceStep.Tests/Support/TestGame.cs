using LaceStep.App;
using LaceStep.Engine.Core;
using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Hosting;
using LaceStep.Engine.Storage;

namespace LaceStep.Tests.Support;

/// <summary>Headless runs of the engine and of the whole game, each from a clean static state.</summary>
public static class TestGame
{
    /// <summary>A bare engine runtime with a quiet log and an in-memory store; the game's statics are not touched.</summary>
    public static HeadlessHost Engine(ulong seed = 1, string? resourceRoot = null, IKeyValueStore? store = null,
        string? dataDirectory = null) =>
        new(new RuntimeOptions
        {
            Log = new GameLog { EchoToStandardError = false },
            Store = store ?? new MemoryKeyValueStore(),
            Seed = seed,
            ResourceRoot = resourceRoot,
            DataDirectory = dataDirectory,
        });

    /// <summary>A bare runtime for game code, the game's statics reset, nothing booted.</summary>
    public static HeadlessHost Unbooted(ulong seed = 1, string? resourceRoot = null, IKeyValueStore? store = null,
        string? dataDirectory = null)
    {
        GameStatics.ResetAll();
        return Engine(seed, resourceRoot, store, dataDirectory);
    }

    /// <summary>The game booted into its main scene, before its first frame.</summary>
    public static HeadlessHost Boot(IKeyValueStore? store = null, ulong seed = 1, string? dataDirectory = null)
    {
        var host = Unbooted(seed, store: store, dataDirectory: dataDirectory);
        GameBoot.Start(host.Runtime);
        return host;
    }
}

/// <summary>A folder under the system's temporary folder, removed when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lacestep-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Named pipes for the tests of files that are not ordinary files (Linux).</summary>
public static class Fifo
{
    public static void Make(string path)
    {
        using var process = System.Diagnostics.Process.Start("mkfifo", [path]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}

/// <summary>The game's actions asked for through a headless host, as a window's keys ask for them.</summary>
public static class HostActions
{
    public static HeadlessHost Ask(this HeadlessHost host, LaceStep.UI.PlayerAction action) => host.Ask((int)action);
}
