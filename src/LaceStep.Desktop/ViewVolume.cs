using System.Numerics;

namespace LaceStep.Desktop;

/// <summary>
/// What a perspective view can show, in the drawing library's space: the four sides through the
/// eye and the near plane (the far plane lies well beyond anything the scenery places). A ball is
/// seen unless it lies wholly outside one of them, so whatever might show a pixel is kept.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _secX;
    private readonly float _secY;
    private readonly float _near;

    /// <param name="fieldOfView">The vertical angle in degrees.</param>
    /// <param name="aspect">Width over height.</param>
    public ViewVolume(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView, float aspect, float near)
    {
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        _right = Vector3.Normalize(Vector3.Cross(_forward, up));
        _up = Vector3.Cross(_right, _forward);
        _tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        _tanX = _tanY * aspect;

        // A side's distance from a point is (across - depth * tan) / sec, sec = sqrt(1 + tan²).
        _secX = MathF.Sqrt(1f + (_tanX * _tanX));
        _secY = MathF.Sqrt(1f + (_tanY * _tanY));
        _near = near;
    }

    public ViewVolume(in CameraView view, float near)
        : this(view.Eye, view.Forward, view.Up, view.FieldOfView, view.Height > 0f ? view.Width / view.Height : 1f, near)
    {
    }

    /// <summary>How far in front of the eye a point lies, along the view direction.</summary>
    public float Depth(Vector3 at) => Vector3.Dot(at - _eye, _forward);

    /// <summary>Whether any part of the ball about <paramref name="centre"/> may show.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float depth = Vector3.Dot(d, _forward);
        if (depth < _near - radius)
        {
            return false;
        }

        float across = MathF.Abs(Vector3.Dot(d, _right));
        float upward = MathF.Abs(Vector3.Dot(d, _up));
        return across - (depth * _tanX) <= radius * _secX && upward - (depth * _tanY) <= radius * _secY;
    }
}
