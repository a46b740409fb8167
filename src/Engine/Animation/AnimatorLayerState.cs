namespace Engine.Animation;

/// <summary>An animator's run-time state of one layer: the current state, its time and the behaviour copies per state.</summary>
internal sealed class AnimatorLayerState
{
    public AnimatorLayerState(AnimatorControllerLayer layer) => Layer = layer;

    public AnimatorControllerLayer Layer { get; }
    public AnimatorState? State;
    /// <summary>Seconds of clip time since the state was entered (scaled by the speeds; counts cycles).</summary>
    public double Time;
    public float Weight;
    /// <summary>The state being faded in, or null when no cross-fade runs.</summary>
    public AnimatorState? Next;
    public double NextTime;
    /// <summary>Seconds the cross-fade has run and will run in all.</summary>
    public double FadeElapsed;
    public double FadeLength;
    /// <summary>True while a state change of this layer runs its enter and exit calls.</summary>
    public bool Changing;
    /// <summary>The change asked for during the running one, made when it is done.</summary>
    public bool HasPending;
    public (AnimatorState State, double Time, double Seconds) Pending;
    public readonly Dictionary<AnimatorState, StateMachineBehaviour[]> Behaviours = new();
}
