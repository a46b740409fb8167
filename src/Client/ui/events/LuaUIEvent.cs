using Engine.Core;
using Engine.Scripting;
using Engine.UI;

namespace Game;

/// <summary>
/// Hands one kind of UI input event of its object to Lua: to <see cref="OverrideFunc"/> when a
/// script set one (with the parameter values only), else to the router global for the number of
/// parameter components on the object, with the authored record and up to three values. The
/// parameter components are looked up once, at the first event. A Lua error raised by the call is
/// logged here, so the other handlers of the event still run.
/// </summary>
[LuaClass]
public class LuaUIEvent : Behaviour
{
    public Data onEventData = new();
    [System.NonSerialized] public ILuaUIEventParam[]? eveParams;
    [System.NonSerialized] public LuaFunction? OverrideFunc;

    /// <summary>Who receives the event in Lua: a Lua-driven component's table and the name of its function.</summary>
    [LuaClass("Game.LuaUIEvent.Data")]
    [Serializable]
    public class Data
    {
        public LuaMonoBehaviour? luaBehaviour;
        public string funcName = "";

        public LuaTable? ReceiverTable => luaBehaviour ? luaBehaviour!.Table : null;
        public string ReceiverFunc => funcName;
    }

    /// <summary>Whether the component may fire (active and enabled); otherwise logs through the Lua error log and says no.</summary>
    public virtual bool Trigger() => CheckActive();

    private bool CheckActive()
    {
        if (IsActiveAndEnabled) return true;
        Debuger.LuaLogError("LuaUIEvent:Trigger ERROR!Can't trigger with UnActive Object", this);
        return false;
    }

    /// <summary>Dispatches at once, as if the event had happened (also on an inactive component).</summary>
    public void CallFuncTion() => performEvent();

    /// <summary>Runs a pointer handler kind on this object with a fresh event record.</summary>
    protected bool Simulate<T>(Action<T, PointerEventData> functor) where T : class, IEventSystemHandler
    {
        if (!CheckActive()) return false;
        ExecuteEvents.Execute(GameObject, new PointerEventData(EventSystem.current), functor);
        return true;
    }

    protected internal void performEvent()
    {
        if (!LuaManager.IsExisted) return;
        if (eveParams is null)
        {
            eveParams = GameObject.GetComponents<ILuaUIEventParam>();
            if (eveParams is null) Log.Error("cache eve Failed!!");
        }
        var ps = eveParams ?? [];
        try
        {
            if (OverrideFunc is { IsAlive: true } over)
            {
                switch (Math.Min(ps.Length, 3))
                {
                    case 0: LuaManager.Call(over); break;
                    case 1: LuaManager.Call(over, ps[0].GetValue()); break;
                    case 2: LuaManager.Call(over, ps[0].GetValue(), ps[1].GetValue()); break;
                    default: LuaManager.Call(over, ps[0].GetValue(), ps[1].GetValue(), ps[2].GetValue()); break;
                }
                return;
            }
            if (!onEventData.luaBehaviour) return;
            var lm = LuaManager.Singleton()!;
            switch (Math.Min(ps.Length, 3))
            {
                case 0: LuaManager.Call(lm.UiListenerNoParam, onEventData); break;
                case 1: { var f = lm.UiListenerOneParam; LuaManager.Call(f, onEventData, ps[0].GetValue()); break; }
                case 2: { var f = lm.UiListenerTwoParam; LuaManager.Call(f, onEventData, ps[0].GetValue(), ps[1].GetValue()); break; }
                default: { var f = lm.UiListenerThreeParam; LuaManager.Call(f, onEventData, ps[0].GetValue(), ps[1].GetValue(), ps[2].GetValue()); break; }
            }
        }
        catch (LuaException e)
        {
            Log.Error($"{GetType().Name} on '{Name}': {e.Message}");
        }
    }
}
