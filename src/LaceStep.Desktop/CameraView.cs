using System.Numerics;
using LaceStep.Engine.Rendering;
using Raylib_cs;

namespace LaceStep.Desktop;

/// <summary>
/// What the scene's camera sees in a window of a given size, in the drawing library's space: the
/// eye, the view directions and the vertical field of view for the window's shape (a window
/// narrower than 9:16 opens up vertically, so every window shows the same width of the track).
/// The renderer draws with it and the picture checks project points with it.
/// </summary>
internal readonly struct CameraView
{
    public CameraView(Camera camera, float width, float height)
    {
        // A shake moves only what is drawn: an offset of the eye and a roll about the view direction.
        var t = camera.Transform;
        Eye = Mirror.Point(t.Position + camera.DrawOffset);
        Forward = Mirror.Point(t.Forward);
        var up = Mirror.Point(t.Up);
        if (camera.DrawRoll != 0f)
        {
            up = Vector3.Transform(up, Quaternion.CreateFromAxisAngle(Vector3.Normalize(Forward), camera.DrawRoll * MathF.PI / 180f));
        }

        Up = up;
        Width = width;
        Height = height;
        FieldOfView = camera.FieldOfViewFor(height > 0f ? width / height : 0f);
    }

    public Vector3 Eye { get; }

    public Vector3 Forward { get; }

    public Vector3 Up { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>The vertical field of view drawn, in degrees.</summary>
    public float FieldOfView { get; }

    public Camera3D ToDrawing() => new(Eye, Eye + Forward, Up, FieldOfView, CameraProjection.Perspective);

    /// <summary>
    /// Where a game-space point is drawn, in window pixels from the top left, as the drawing
    /// library's perspective projects it; a point behind the eye comes out as NaN.
    /// </summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var forward = Vector3.Normalize(Forward);
        var right = Vector3.Normalize(Vector3.Cross(forward, Up));
        var up = Vector3.Cross(right, forward);
        var d = Mirror.Point(world) - Eye;
        float depth = Vector3.Dot(d, forward);
        if (depth <= 0f)
        {
            return new Vector2(float.NaN, float.NaN);
        }

        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float x = Vector3.Dot(d, right) / depth / (tan * Width / Height);
        float y = Vector3.Dot(d, up) / depth / tan;
        return new Vector2((x + 1f) * 0.5f * Width, (1f - y) * 0.5f * Height);
    }
}
