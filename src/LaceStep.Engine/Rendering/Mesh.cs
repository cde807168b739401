namespace LaceStep.Engine.Rendering;

/// <summary>
/// Names of the built-in meshes, always present in a runtime's <see cref="AssetLibrary"/>; each
/// spans one unit per axis, centred on its object's origin.
/// </summary>
public static class Mesh
{
    public const string Cube = "Cube";
    public const string Sphere = "Sphere";
    internal const string Cylinder = "Cylinder";
    internal const string Plane = "Plane";
}
