using System.Numerics;
using LaceStep.Presentation;

namespace LaceStep.Desktop;

/// <summary>
/// The scenery's instance lists for a frame: per layer, the poses of the pieces that may show, as
/// the draw call takes them, nearest first. Layers come nearest first too (near islands, clouds,
/// far islands): software GL tests depth before it shades a pixel, so what is drawn behind
/// something already drawn costs little, and drawing front to back puts the most behind. The
/// drawing order changes nothing on screen: every piece is opaque and depth-tested. The arrays
/// are made once, so building the lists allocates nothing.
/// </summary>
internal sealed class SceneryInstances
{
    /// <summary>The layers in the order they are drawn.</summary>
    public static readonly SceneryLayer[] DrawingOrder = [SceneryLayer.NearIslands, SceneryLayer.Clouds, SceneryLayer.FarIslands];

    private readonly Matrix4x4[][] _poses;
    private readonly float[][] _depths;
    private readonly int[] _counts = new int[DrawingOrder.Length];
    private readonly int[] _slotOfLayer;
    private readonly float[] _radius;

    /// <param name="meshRadius">How far the layer's mesh reaches from its origin at scale 1.</param>
    public SceneryInstances(Func<SceneryLayer, float> meshRadius)
    {
        _poses = [.. DrawingOrder.Select(l => new Matrix4x4[Backdrop.Pieces.Count(p => p.Layer == l)])];
        _depths = [.. _poses.Select(p => new float[p.Length])];
        _radius = [.. DrawingOrder.Select(meshRadius)];
        _slotOfLayer = new int[Enum.GetValues<SceneryLayer>().Max(l => (int)l) + 1];
        for (int i = 0; i < DrawingOrder.Length; i++)
        {
            _slotOfLayer[(int)DrawingOrder[i]] = i;
        }
    }

    /// <summary>Pieces in the lists, all layers together.</summary>
    public int Total { get; private set; }

    /// <summary>The poses of the layer drawn <paramref name="slot"/>th; the first <see cref="Count"/> are this frame's.</summary>
    public Matrix4x4[] Poses(int slot) => _poses[slot];

    public int Count(int slot) => _counts[slot];

    /// <summary>Fills the lists for the back object at <paramref name="anchorX"/> after <paramref name="time"/> seconds, seen through <paramref name="view"/>.</summary>
    public void Build(float anchorX, float time, in ViewVolume view)
    {
        Array.Clear(_counts);
        Total = 0;
        var pieces = Backdrop.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            int slot = _slotOfLayer[(int)piece.Layer];
            var at = Backdrop.Place(piece, anchorX, time);
            var centre = Mirror.Point(at);
            float radius = _radius[slot] * MathF.Max(piece.Scale.X, MathF.Max(piece.Scale.Y, piece.Scale.Z));
            if (!view.Sees(centre, radius))
            {
                continue;
            }

            // Into its place by depth, nearest first: a layer holds a dozen or so.
            float depth = view.Depth(centre);
            var poses = _poses[slot];
            var depths = _depths[slot];
            int k = _counts[slot]++;
            while (k > 0 && depths[k - 1] > depth)
            {
                poses[k] = poses[k - 1];
                depths[k] = depths[k - 1];
                k--;
            }

            poses[k] = Mirror.ForDrawCall(Mirror.Pose(Backdrop.Pose(piece, at)));
            depths[k] = depth;
            Total++;
        }
    }
}
