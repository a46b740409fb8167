using Engine.Core;
using Engine.Scripting;

namespace Player.Demo;

/// <summary>
/// Runs the demo's Lua script: a state with the engine's classes and the demo shape bound, the
/// ticker and the routine host on this object. The state closes with the object.
/// </summary>
public sealed class DemoLua : Behaviour
{
    private LuaState? _lua;

    protected override void Awake()
    {
        new DemoScripts();
        _lua = new LuaState();
        _lua.BindAssembly(typeof(LuaState).Assembly);
        _lua.Bind(typeof(DemoShape));
        _lua.Start();
        var ticker = GameObject.AddComponent<LuaTicker>();
        ticker.Attach(_lua);
        LuaRoutineHost.Register(_lua, ticker);
        _lua.DoFile("demo");
    }

    protected override void OnDestroy()
    {
        _lua?.Close();
        _lua = null;
    }
}
