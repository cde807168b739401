using System.Numerics;
using LaceStep.Core;
using LaceStep.Engine.Core;
using LaceStep.Engine.Rendering;
using LaceStep.Presentation;

namespace LaceStep.Level;

/// <summary>
/// Keeps only the part of the level near the camera active, every physics step: chunks and food
/// within a window around the camera's x. Visible food's meshes take the shared bouncer's scale, so
/// all of it pulses in step without a tween per item; its trigger is left as placed.
/// </summary>
public static class VisibleController
{
    /// <summary>Food is shown while it lies less than this far behind the camera.</summary>
    public const float EatBehind = 30f;

    /// <summary>Food is shown while it lies less than this far ahead of the camera.</summary>
    public const float EatAhead = 40f;

    /// <summary>Chunks are shown while their origin lies less than this far from the camera, either way.</summary>
    public const float ChunkReach = 40f;

    private static List<Apple> _apples = [];
    private static List<Shit> _shits = [];
    private static Transform? _cameraTransform;
    private static Action<float>? _handler;
    private static float _posX;
    private static float _cameraPositionX;
    private static float _delta;
    private static Vector3 _eatBounce;

    public static IReadOnlyList<Apple> Apples => _apples;

    public static IReadOnlyList<Shit> Shits => _shits;

    private static List<Chunk> Chunks => LevelGenerator.Chunks;

    public static void Init()
    {
        _cameraTransform = Camera.Main?.Transform;
        _handler ??= MonoFixedUpdate;
        ApplicationObserver.MonoFixedUpdate.Add(_handler);
    }

    public static void AddedApple(Apple apple) => _apples.Add(apple);

    public static void RemoveApple(Apple apple) => _apples.Remove(apple);

    public static void AddedShit(Shit shit) => _shits.Add(shit);

    public static void RemoveShit(Shit shit) => _shits.Remove(shit);

    internal static void MonoFixedUpdate(float deltaTime)
    {
        // The hub starts up before the scene's camera has woken, so the camera may be found only
        // at the first step; with no camera at all there is no window to keep.
        if (!EngineObject.IsAlive(_cameraTransform?.GameObject))
        {
            _cameraTransform = Camera.Main?.Transform;
            if (_cameraTransform is null)
            {
                return;
            }
        }

        _cameraPositionX = _cameraTransform.Position.X;
        _eatBounce = EatBouncer.GetScale;

        for (int i = 0; i < _apples.Count; i++)
        {
            UpdateEat(_apples[i]);
        }

        var chunks = Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            _posX = chunk.Transform.Position.X;
            _delta = _cameraPositionX - _posX;
            chunk.GameObject.SetActive(_delta < ChunkReach && _delta > -ChunkReach);
        }

        for (int i = 0; i < _shits.Count; i++)
        {
            UpdateEat(_shits[i]);
        }
    }

    private static void UpdateEat(FoodItem item)
    {
        // An item being eaten is left to its squash.
        if (item.WaitDestroy)
        {
            return;
        }

        _posX = item.Transform.Position.X;
        _delta = _cameraPositionX - _posX;
        if (_delta < EatBehind && _delta > -EatAhead)
        {
            item.GameObject.SetActive(true);
            item.Look.LocalScale = _eatBounce;
        }
        else
        {
            item.GameObject.SetActive(false);
        }
    }

    internal static void ResetStatics()
    {
        _apples = [];
        _shits = [];
        _cameraTransform = null;
        _handler = null;
        _posX = 0f;
        _cameraPositionX = 0f;
        _delta = 0f;
        _eatBounce = default;
    }
}
