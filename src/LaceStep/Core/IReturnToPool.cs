namespace LaceStep.Core;

/// <summary>Called when the object has been given back and parked under the pool root.</summary>
public interface IReturnToPool
{
    void OnReturnToPool();
}
