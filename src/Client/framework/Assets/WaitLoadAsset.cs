using Engine.Core;

namespace Tavrin;

/// <summary>
/// Base of the load requests the asset manager queues: stepped by its pump until the step answers
/// false, then only polled. Its <see cref="Error"/> is absent or empty while fine.
/// </summary>
public abstract class WaitLoadAsset : CustomYieldInstruction
{
    public string? Error { get; set; }

    /// <summary>One step of the request; true keeps it queued.</summary>
    public abstract bool Update();
}
