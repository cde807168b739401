using LaceStep.Engine.Diagnostics;
using LaceStep.Engine.Input;
using LaceStep.Engine.Routines;
using LaceStep.Engine.Storage;
using LaceStep.Engine.Tweens;
using LaceStep.Engine.UI;

namespace LaceStep.Engine.Core;

/// <summary>
/// The engine instance: the active scene, the frame loop and the services the game reaches through
/// the static facades. One runtime is current at a time; the desktop program and each headless test
/// host make their own.
/// </summary>
public sealed partial class Runtime
{
    /// <summary>Longest frame time the loop accepts; a longer frame is simulated as this long.</summary>
    public const float MaxFrameTime = 0.3333f;

    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new GameLog();
        Store = options.Store ?? new MemoryKeyValueStore();
        Random = new GameRandom(options.Seed);
        Resources = new ResourceLoader(options.ResourceRoot ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        DataDirectory = options.DataDirectory;
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
        ActiveScene = new Scene("Untitled", this);
        Current = this;
    }

    /// <summary>The runtime whose scene new objects go into and whose services the facades use.</summary>
    public static Runtime? Current { get; private set; }

    public GameLog Log { get; }

    public IKeyValueStore Store { get; }

    public GameRandom Random { get; }

    public ResourceLoader Resources { get; }

    public TemplateRegistry Templates { get; } = new();

    /// <summary>Folder of the player's data (prefs, log); null when nothing goes to disk.</summary>
    public string? DataDirectory { get; }

    public RoutineScheduler Routines { get; }

    public TweenRunner Tweens { get; }

    public UiSystem Ui { get; }

    public InputState Input { get; } = new();

    public Scene ActiveScene { get; private set; }

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Game time in seconds: the sum of the capped frame times.</summary>
    public double Time { get; private set; }

    /// <summary>Capped frame time, or the fixed step while a physics step runs.</summary>
    public float DeltaTime { get; private set; }

    public bool InFixedStep { get; private set; }

    public int TargetFrameRate { get; set; } = 60;

    public bool IsInFrame { get; private set; }

    /// <summary>Step 6 of the frame: the desktop draws here.</summary>
    public Action? Draw { get; set; }

    public static Runtime Require() =>
        Current ?? throw new InvalidOperationException("no engine runtime is running");

    /// <summary>Makes this runtime the current one (for hosts that keep several).</summary>
    public void MakeCurrent() => Current = this;
}

/// <summary>Services a runtime is made with; what is left out gets an in-memory default.</summary>
public sealed class RuntimeOptions
{
    public GameLog? Log { get; init; }

    public IKeyValueStore? Store { get; init; }

    public ulong Seed { get; init; } = 1;

    public string? ResourceRoot { get; init; }

    public string? DataDirectory { get; init; }
}
