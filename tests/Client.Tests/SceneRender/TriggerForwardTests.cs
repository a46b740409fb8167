/*
 * Checks that physics trigger contacts are passed on to Lua tables according to each component's
 * flag word. A Lua factory hands out tables whose handlers append to one global string, Events, so
 * that string shows both who was called and in what order. The test moves one box into and out of
 * another, stepping the world between moves, and then compares the string.
 */
using System.Numerics;
using Client.Tests.Host.Lua;
using Engine.Core;
using Engine.Physics;
using Game;

namespace Client.Tests.SceneRender;

/// <summary>Trigger contacts reach the tables of Lua-driven components whose flag word asks for them.</summary>
public sealed class TriggerForwardTests : IDisposable
{
    private readonly LuaHost host = new("""
        Events = ''
        function CreateLuaMonoByTypeName(name, component)
            local t = {}
            t.OnTriggerEnter = function(self, other) Events = Events .. name .. '+' .. other.Name .. ' ' end
            t.OnTriggerExit = function(self, other) Events = Events .. name .. '-' .. other.Name .. ' ' end
            return t
        end
        """);

    public void Dispose() => host.Dispose();

    [Fact]
    public void EnterAndExitAreForwardedOnlyWhenTheirBitsAreSet()
    {
        GameObject Body(string name, string table, int flags, Vector3 at, bool trigger)
        {
            var go = new GameObject(name);
            // Kept inactive until Configure has run, so the component first wakes with its table
            // name and flags in place.
            go.SetActive(false);
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().IsTrigger = trigger;
            go.AddComponent<LuaMonoBehaviour>().Configure(table, flags);
            go.SetActive(true);
            return go;
        }

        Body("gate", "Gate", 32 | 64, Vector3.Zero, trigger: true);
        var hero = Body("hero", "Hero", 32, new Vector3(5, 0, 0), trigger: false);
        host.World.Step();
        hero.Transform.Position = Vector3.Zero;
        host.World.Step(2);
        hero.Transform.Position = new Vector3(5, 0, 0);
        host.World.Step();
        // The hero carries 32 alone and records an enter but no exit, while the gate carries 32 |
        // 64 and records both, so exits depend on the 64 bit.
        Assert.Equal("Gate+hero Hero+gate Gate-hero ", host.Manager.lua!["Events"]);
    }
}
