namespace LaceStep.Sneakers;

/// <summary>What a sneaker is doing, as its animator sees it.</summary>
public enum SneakerState
{
    /// <summary>Fresh from the pool, no move yet.</summary>
    Default = 0,

    /// <summary>Landed and at rest.</summary>
    Stopped = 1,

    /// <summary>Jumping.</summary>
    StartJump = 2,

    /// <summary>Sent down by a release.</summary>
    ForceDown = 3,
}
