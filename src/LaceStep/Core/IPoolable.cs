namespace LaceStep.Core;

/// <summary>Marks the component by which a template is registered in the pool.</summary>
public interface IPoolable
{
}
