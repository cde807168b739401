namespace LaceStep.Engine.Rendering;

/// <summary>A picture the game draws for itself: straight (not premultiplied) RGBA bytes, top row first.</summary>
public sealed class SpriteData(string name, int width, int height, byte[] rgba)
{
    internal string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;

    /// <summary>
    /// Width in pixels of the picture's corners and edges, which keep their shape when it is drawn
    /// at another size (nine-slice: only the middle stretches); 0 stretches the whole picture.
    /// </summary>
    public int Border { get; init; }
}
