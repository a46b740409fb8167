using Engine.Core;

namespace Tavrin;

/// <summary>A wait object paired with an optional per-poll action and an optional completion action.</summary>
public sealed class CustomYieldAction
{
    private readonly CustomYieldInstruction wait;
    private readonly Action? update;
    private readonly Action? complete;

    public CustomYieldAction(CustomYieldInstruction wait, Action? update, Action? complete)
    {
        this.wait = wait;
        this.update = update;
        this.complete = complete;
    }

    /// <summary>Runs the update action, then answers whether to keep waiting.</summary>
    public bool Update()
    {
        update?.Invoke();
        return wait.KeepWaiting;
    }

    public void Complete() => complete?.Invoke();
}
