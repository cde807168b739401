using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Events;
using LaceStep.Engine.Rendering;
using LaceStep.Game;
using LaceStep.Level;

namespace LaceStep.UI;

/// <summary>
/// Moves a marker along a line from the start to the finish of the level and publishes the
/// progress in percent every frame of play.
/// </summary>
public sealed class LevelProgressUI : Component
{
    /// <summary>A fixed part of the measure: at the start of a level the pair stands a little before x = 0.</summary>
    public const float Lead = 0.06f;

    internal Transform? _endPosition;
    internal Transform? _smile;

    private StartPlatform? _startPlatform;
    private FinishPlatform? _finishPlatform;
    private float _startPlatformPositionX;
    private float _finishPlatformPositionX;
    private Transform? _cameraTransform;
    private Vector3 _startLinePosition;
    private Vector3 _endLinePosition;
    private Vector3 _smilePosition;
    private float _xPosBoots;
    private float _index;
    private Action<StartPlatform>? _startChanged;
    private Action<FinishPlatform>? _finishChanged;
    private Action<float>? _update;

    /// <summary>Raised every frame of play with the progress in percent, 0 to 100.</summary>
    public static GameEvent<float> ProgressChanged { get; private set; } = new();

    /// <summary>The progress fraction 0..1 of the last frame of play.</summary>
    public float Index => _index;

    protected override void Awake()
    {
        _endLinePosition = _endPosition?.LocalPosition ?? Vector3.Zero;
        _startLinePosition = _smile?.LocalPosition ?? Vector3.Zero;
        _startChanged = StartPlatformChanged;
        _finishChanged = FinishPlatformChanged;
        LevelGenerator.StartPlatformChanged.Add(_startChanged);
        LevelGenerator.FinishPlatformChanged.Add(_finishChanged);
        _cameraTransform = Camera.Main?.Transform;
        _update = MonoUpdate;
        ApplicationObserver.MonoUpdate.Add(_update);
        _smilePosition = _startLinePosition;
    }

    public void StartPlatformChanged(StartPlatform startPlatform)
    {
        _startPlatform = startPlatform;
        _startPlatformPositionX = startPlatform.Transform.Position.X;
    }

    public void FinishPlatformChanged(FinishPlatform finishPlatform)
    {
        _finishPlatform = finishPlatform;
        _finishPlatformPositionX = finishPlatform.Transform.Position.X;
    }

    /// <summary>The progress fraction for a followed x and the two platforms' x: measured from x = 0, plus the lead, within 0..1.</summary>
    public static float Measure(float followedX, float startX, float finishX)
    {
        float distance = MathF.Abs(finishX - startX);
        if (!(distance > 0f))
        {
            return 0f;
        }

        return Math.Clamp((followedX / distance) + Lead, 0f, 1f);
    }

    public void MonoUpdate(float timeDeltaTime)
    {
        if (!GameController.IsGameStarted || _startPlatform is null || _finishPlatform is null)
        {
            return;
        }

        _cameraTransform ??= Camera.Main?.Transform;
        if (_cameraTransform is null)
        {
            return;
        }

        _xPosBoots = _cameraTransform.Position.X - CameraConfig.OffsetX;
        float p = Measure(_xPosBoots, _startPlatformPositionX, _finishPlatformPositionX);
        _index = p;
        if (ProgressChanged.HasCallbacks)
        {
            ProgressChanged.Raise(p * 100f);
        }

        if (_smile is not null)
        {
            _smilePosition.X = _startLinePosition.X + ((_endLinePosition.X - _startLinePosition.X) * p);
            _smile.LocalPosition = _smilePosition;
        }
    }

    internal static void ResetStatics() => ProgressChanged = new GameEvent<float>();
}
