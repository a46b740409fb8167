using System.Collections;

namespace Engine.Core;

/// <summary>
/// Handle of a running routine. A routine may yield another routine's handle (or an enumerator,
/// which runs as a nested routine) to wait for it to finish.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, ScaledSeconds, RealSeconds, Poll, Child, EndOfFrame }

    internal readonly IEnumerator Body;
    internal WaitKind Wait;
    internal int YieldFrame;
    internal double Until;
    internal CustomYieldInstruction? Poll;
    internal Routine? Child;
    internal readonly Routine? Parent;
    internal Routine? Waiter;
    internal bool Listed;

    internal Routine(Behaviour host, IEnumerator body, Routine? parent)
    {
        Host = host;
        Body = body;
        Parent = parent;
    }

    /// <summary>The behaviour the routine runs on.</summary>
    public Behaviour Host { get; }

    /// <summary>True once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the routine ended by being stopped.</summary>
    public bool WasStopped { get; internal set; }

    /// <summary>Stops the routine and the nested routines it is waiting on.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        WasStopped = true;
        Child?.StopIfNested(this);
        Host._routines?.Remove(this);
    }

    private void StopIfNested(Routine parent)
    {
        if (ReferenceEquals(Parent, parent)) Stop();
    }
}
