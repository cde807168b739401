namespace LaceStep.Core;

/// <summary>Called when the object is handed out, before its new parent and position are set.</summary>
public interface IGetInPool
{
    void OnGetInPool();
}
