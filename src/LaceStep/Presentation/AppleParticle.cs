namespace LaceStep.Presentation;

/// <summary>The burst of an eaten apple.</summary>
public sealed class AppleParticle : FoodParticle
{
}
