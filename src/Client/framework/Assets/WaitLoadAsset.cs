using Engine.Core;
using Engine.Scripting;

namespace Tavrin;

/// <summary>
/// Base of the load requests the asset manager queues: stepped by its pump until the step answers
/// false, then only polled. Its <see cref="Error"/> is absent or empty while fine. The closing
/// work of a request (a release, an install) runs once: after the test has answered false it
/// keeps answering false without asking again.
/// </summary>
[LuaClass]
public abstract class WaitLoadAsset : CustomYieldInstruction
{
    public string? Error { get; set; }

    private bool ended;

    /// <summary>One step of the request; true keeps it queued.</summary>
    public abstract bool Update();

    public sealed override bool KeepWaiting
    {
        get
        {
            if (ended)
                return false;
            if (Poll())
                return true;
            ended = true;
            return false;
        }
    }

    /// <summary>The keep-waiting test proper, asked until it first answers false.</summary>
    protected abstract bool Poll();
}
