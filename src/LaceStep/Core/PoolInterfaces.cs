namespace LaceStep.Core;

/// <summary>Marks the component by which a template is registered in the pool.</summary>
public interface IPoolable
{
}

/// <summary>Called when the object is handed out, before its new parent and position are set.</summary>
public interface IGetInPool
{
    void OnGetInPool();
}

/// <summary>Called when the object has been given back and parked under the pool root.</summary>
public interface IReturnToPool
{
    void OnReturnToPool();
}
