using Engine.Core;

namespace Engine.Scripting;

/// <summary>
/// The per-frame ticker. When it starts it takes the event tables "UpdateBeat",
/// "LateUpdateBeat" and "FixedUpdateBeat" from its state (a missing one is an error); then each
/// frame it fires UpdateBeat with (scaled, unscaled frame time), after all updates
/// LateUpdateBeat, and at each fixed step FixedUpdateBeat with the fixed step. A handler that
/// raises is logged with its Lua stack by the event itself and the other handlers still run; an
/// error of the firing itself is that step's exception: the engine logs it and the loop goes on.
/// </summary>
public sealed class LuaTicker : Behaviour
{
    private LuaTable? update, lateUpdate, fixedUpdate;
    private LuaFunction? updateFire, lateUpdateFire, fixedUpdateFire;

    /// <summary>The state whose event tables are fired.</summary>
    public LuaState? State { get; private set; }

    /// <summary>Gives the ticker its state; the tables are taken when the ticker starts.</summary>
    public void Attach(LuaState state) => State = state;

    protected internal override void Start()
    {
        if (State == null || State.IsClosed) throw new InvalidOperationException("LuaTicker: no Lua state attached");
        (update, updateFire) = Take("UpdateBeat");
        (lateUpdate, lateUpdateFire) = Take("LateUpdateBeat");
        (fixedUpdate, fixedUpdateFire) = Take("FixedUpdateBeat");
    }

    private (LuaTable, LuaFunction) Take(string name)
    {
        var table = State!.FindTable(name) ?? throw new LuaException($"LuaTicker: event table \"{name}\" not found in the Lua state");
        var fire = State.FindTable("Event")?.GetFunction("Fire")
            ?? throw new LuaException($"LuaTicker: the event API (Event.Fire) is missing; start the state first");
        return (table, fire);
    }

    protected internal override void Update()
    {
        if (LuaRef.IsPresent(updateFire)) updateFire.Call(update, Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    protected internal override void LateUpdate()
    {
        if (LuaRef.IsPresent(lateUpdateFire)) lateUpdateFire.Call(lateUpdate);
    }

    protected internal override void FixedUpdate()
    {
        if (LuaRef.IsPresent(fixedUpdateFire)) fixedUpdateFire.Call(fixedUpdate, Time.FixedDeltaTime);
    }

    protected internal override void OnDestroy()
    {
        foreach (var r in new LuaRef?[] { update, lateUpdate, fixedUpdate, updateFire, lateUpdateFire, fixedUpdateFire }) r?.Dispose();
        update = lateUpdate = fixedUpdate = null;
        updateFire = lateUpdateFire = fixedUpdateFire = null;
    }
}
