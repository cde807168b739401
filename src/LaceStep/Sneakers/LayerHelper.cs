namespace LaceStep.Sneakers;

/// <summary>Names the physics layer of the platforms.</summary>
public static class LayerHelper
{
    /// <summary>The layer mask with only layer 8, the platforms' layer: the only ground the sneakers see.</summary>
    public static int GetPlatformLayer => 256;
}
