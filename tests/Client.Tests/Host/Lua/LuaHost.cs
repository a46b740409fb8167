using Engine.Core;
using Engine.Scripting;
using Game;

namespace Client.Tests.Host.Lua;

/// <summary>A fresh world with a Lua manager woken on its own object and a first chunk run; disposing puts the file source back.</summary>
internal sealed class LuaHost : IDisposable
{
    private readonly LuaFileSource oldSource = LuaFileSource.Current;

    public LuaHost(string chunk)
    {
        World = new EngineWorld();
        Manager = new GameObject("Lua").AddComponent<LuaManager>();
        Manager.lua!.DoString(chunk);
    }

    public EngineWorld World { get; }

    public LuaManager Manager { get; }

    public void Dispose()
    {
        World.Dispose();
        LuaFileSource.Current = oldSource;
    }
}
