using LaceStep.Engine.Core;
using LaceStep.Engine.Rendering;

namespace LaceStep.Presentation;

/// <summary>Drives <see cref="CameraShake"/> for the camera it sits on, once a frame.</summary>
public sealed class CameraShaker : Component
{
    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Update()
    {
        if (_camera is not null)
        {
            CameraShake.Apply(_camera, Time.DeltaTime);
        }
    }
}
