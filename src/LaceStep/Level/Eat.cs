namespace LaceStep.Level;

/// <summary>What a platform carries.</summary>
public enum Eat
{
    None = 0,
    Apple = 1,
    Shit = 2,
}
