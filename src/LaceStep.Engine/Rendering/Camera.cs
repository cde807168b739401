using LaceStep.Engine.Core;

namespace LaceStep.Engine.Rendering;

/// <summary>A perspective camera looking along its transform's forward (+z) axis.</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> s_live = [];

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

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
