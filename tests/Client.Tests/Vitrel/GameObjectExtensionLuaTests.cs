/*
 * Checks that a Lua script can call a C# extension method with colon syntax on an object handed to
 * it: the constructor binds the engine types and the extension class first, and Dispose closes the
 * Lua state before the world.
 */
using Engine.Core;
using Engine.Scripting;

namespace Client.Tests.SceneRender;

public sealed class GameObjectExtensionLuaTests : IDisposable
{
    private readonly EngineWorld world = new(startScheduler: false);
    private readonly LuaState lua = new();

    public GameObjectExtensionLuaTests()
    {
        lua.BindAssembly(typeof(LuaState).Assembly);
        lua.Bind(typeof(global::Vitrel.GameObjectExtensions));
    }

    public void Dispose()
    {
        lua.Dispose();
        world.Dispose();
    }

    [Fact]
    public void ScriptsSetLayersDownATreeAsAMethodOfTheObject()
    {
        var root = new GameObject("root");
        new GameObject("child").Transform.SetParent(root.Transform, false);
        lua["root"] = root;
        lua.DoString("root:SetLayerRecursively(9)");
        Assert.Equal(9, root.Transform.GetChild(0).GameObject.Layer);
    }
}
