namespace LaceStep.Desktop;

/// <summary>What one input device did since the last frame.</summary>
/// <param name="IsDown">Held now.</param>
/// <param name="WentDown">Pressed at least once since the last frame (it may be up again already).</param>
public readonly record struct PointerSource(bool IsDown, bool WentDown);
