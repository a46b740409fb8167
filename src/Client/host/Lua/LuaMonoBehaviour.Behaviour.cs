namespace Game;

public sealed partial class LuaMonoBehaviour
{
    /// <summary>The events a component forwards to its table, one bit each.</summary>
    [Flags]
    public enum Behaviour
    {
        Awake = 1,
        Start = 2,
        OnEnable = 4,
        OnDisable = 8,
        OnDestroy = 16,
        OnTriggerEnter = 32,
        OnTriggerExit = 64,
    }
}
