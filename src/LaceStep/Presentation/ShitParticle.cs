namespace LaceStep.Presentation;

/// <summary>The burst of eaten bad food.</summary>
public sealed class ShitParticle : FoodParticle
{
}
