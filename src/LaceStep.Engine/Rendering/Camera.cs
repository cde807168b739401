using LaceStep.Engine.Core;

namespace LaceStep.Engine.Rendering;

/// <summary>A perspective camera looking along its transform's forward (+z) axis.</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> s_live = [];

    /// <summary>The portrait shape (width over height) the field of view is given for: 9:16.</summary>
    public const float ReferenceAspect = 9f / 16f;

    /// <summary>Vertical field of view in degrees, for a window of <see cref="ReferenceAspect"/> or wider.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// The vertical field of view in degrees for a view of this shape (width over height). A view
    /// narrower than the reference opens up vertically so that it still shows the reference's width
    /// of the world; a wider one keeps the vertical angle and shows more at the sides.
    /// </summary>
    public float FieldOfViewFor(float aspect)
    {
        float fov = Math.Clamp(FieldOfView, 1f, 179f);
        if (!(aspect > 0f) || aspect >= ReferenceAspect)
        {
            return fov;
        }

        float halfTan = MathF.Tan(fov * MathF.PI / 360f) * ReferenceAspect / aspect;
        return Math.Min(MathF.Atan(halfTan) * 360f / MathF.PI, 179f);
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>
    /// A world offset added to the camera's position only where the frame is drawn (a shake): the
    /// transform, which the game reads, stays where the camera's own motion put it.
    /// </summary>
    public System.Numerics.Vector3 DrawOffset { get; set; }

    /// <summary>A roll in degrees about the view direction, applied only where the frame is drawn.</summary>
    public float DrawRoll { get; set; }

    /// <summary>The first live camera tagged "MainCamera", else the first live camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in s_live)
            {
                if (c.GameObject.Scene != Runtime.Current?.ActiveScene)
                {
                    continue;
                }

                if (c.CompareTag("MainCamera"))
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    protected override void OnEnable() => s_live.Add(this);

    protected override void OnDisable() => s_live.Remove(this);
}
