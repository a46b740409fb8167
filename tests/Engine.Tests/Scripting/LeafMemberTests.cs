/*
 * Compares members marked [LuaLeaf] with unmarked twins that have the same body and a name ending
 * in Usual. The Lua function runhot, defined by the constructor, runs a body 300 times under pcall
 * and turns the last outcome into text, with Usual removed from error messages so that both texts
 * can be equal. The other tests use the same helper to check side effects, a marked member that
 * calls Lua, a virtual member, and engine transforms. Each test gets a new state and new probe
 * objects, but static members of the probe are shared.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Scripting;

namespace Engine.Tests.Scripting;

/// <summary>
/// Members marked [LuaLeaf], which compiled Lua code calls straight: every call must look exactly
/// as the usual call of the same member does (results, conversions, errors, objects that do not
/// fit), cold and in hot loops, and a marked member that uses the Lua state must fail cleanly.
/// </summary>
public class LeafMemberTests : IDisposable
{
    [LuaClass("LeafProbe")]
    public class LeafProbe
    {
        /// <summary>
        /// Move multiplies by this instance field, so a call that was handed the wrong object, or
        /// none, would give a different x.
        /// </summary>
        public float Scale = 2;
        public LuaFunction? Callback;

        [LuaLeaf] public Vector3 Offset { get; set; }
        public Vector3 OffsetUsual { get; set; }

        [LuaLeaf] public float Level { get; set; }
        public float LevelUsual { get; set; }

        [LuaLeaf] public int Count;
        public int CountUsual;

        [LuaLeaf] public Vector3 Move(float x, double y, int z) => new(x * Scale, (float)y, z);
        public Vector3 MoveUsual(float x, double y, int z) => new(x * Scale, (float)y, z);

        [LuaLeaf] public int Half(int v) => v / 2;
        public int HalfUsual(int v) => v / 2;

        /// <summary>
        /// Reads the property and writes it back on the host side, so its effect shows only on the
        /// object and not in a result.
        /// </summary>
        [LuaLeaf] public void Bump(float by) => Offset += new Vector3(by, 0, 0);

        /// <summary>
        /// The argument is part of the message, which shows that it was converted before the
        /// exception was thrown.
        /// </summary>
        [LuaLeaf] public float Fail(float x) => throw new InvalidOperationException("probe failed at " + x);
        public float FailUsual(float x) => throw new InvalidOperationException("probe failed at " + x);

        [LuaLeaf] public static Color Tint(float r) => new(r, 0.5f, 0.25f, 1);
        public static Color TintUsual(float r) => new(r, 0.5f, 0.25f, 1);

        [LuaLeaf] public static Quaternion Spin { get; set; } = Quaternion.Identity;

        [LuaLeaf]
        public float CallsLua()
        {
            // Enters Lua from inside a marked member, which is not allowed; the return value below
            // is reached only if that call succeeds.
            Callback!.Call();
            return 1;
        }
    }

    /// <summary>
    /// Adds nothing of its own: it shows that an object of a derived class is accepted by the
    /// members it inherits.
    /// </summary>
    [LuaClass("LeafProbeChild")]
    public class LeafProbeChild : LeafProbe;

    [LuaClass("LeafHookBase")]
    public class LeafHookBase
    {
        /// <summary>
        /// Virtual, so the object's class can replace the marked body with one that carries no mark
        /// and breaks its rule.
        /// </summary>
        [LuaLeaf] public virtual float Hook() => 1;
    }

    /// <summary>An override that runs Lua, of a class not bound itself: Lua sees its base's member.</summary>
    public class LeafHookChild : LeafHookBase
    {
        public LuaFunction? Callback;

        public override float Hook()
        {
            Callback!.Call();
            return 2;
        }
    }

    /// <summary>
    /// Has an Offset like LeafProbe's but is not related to it, so handing this object to
    /// LeafProbe's Move must be refused by its type.
    /// </summary>
    [LuaClass("LeafOther")]
    public class LeafOther
    {
        [LuaLeaf] public Vector3 Offset { get; set; }
    }

    private readonly LuaState lua = new();

    public LeafMemberTests()
    {
        // LeafHookChild is left out on purpose: its objects must reach Lua through the base class
        // that is bound.
        lua.Bind(typeof(LeafProbe), typeof(LeafProbeChild), typeof(LeafOther), typeof(LeafHookBase));
        // Marked and usual members work on separate objects, so a write through one cannot hide a
        // missing write through the other.
        lua["o"] = new LeafProbe();
        lua["u"] = new LeafProbe();
        lua["c"] = new LeafProbeChild();
        lua["other"] = new LeafOther();
        // Runs a body 300 times (well past the compiler's hot-loop count) and describes what the
        // last run gave: its results, or its error with the member's name made common.
        lua.DoString("""
            function runhot(body)
                local ok, a, b, c, d
                for i = 1, 300 do ok, a, b, c, d = pcall(body, i) end
                local function show(v)
                    if type(v) == "table" then
                        local parts = {}
                        for _, k in ipairs({ "x", "y", "z", "w", "r", "g", "b", "a" }) do
                            if rawget(v, k) ~= nil then parts[#parts + 1] = k .. "=" .. string.format("%.4f", v[k]) end
                        end
                        return tostring(getmetatable(v) and getmetatable(v).__name) .. "{" .. table.concat(parts, ",") .. "}"
                    end
                    return tostring(v)
                end
                if not ok then return "error: " .. tostring(a):gsub("Usual", "") end
                return show(a) .. " " .. show(b) .. " " .. show(c) .. " " .. show(d)
            end
            """);
    }

    public void Dispose() => lua.Dispose();

    /// <summary>
    /// Runs the body through runhot, where i counts from 1 to 300 and the text describes the run
    /// with i = 300. Up to four results are shown, missing ones as nil: o:Move(i, 2.5, 3) gives
    /// "Vector3{x=600.0000,y=2.5000,z=3.0000} nil nil nil".
    /// </summary>
    private string Hot(string body) => (string)lua.DoString($"return runhot(function(i) {body} end)")[0]!;

    /// <summary>
    /// In each row the first body uses the marked member and the second its twin with the same
    /// arguments. Rows that fail are compared by their error text, so the wording and the argument
    /// number must agree too.
    /// </summary>
    [Theory]
    // results
    [InlineData("return o:Move(i, 2.5, 3)", "return u:MoveUsual(i, 2.5, 3)")]
    [InlineData("return c:Move(1, 2, 3)", "return c:MoveUsual(1, 2, 3)")]
    [InlineData("return o:Half(7), o:Half(-7)", "return u:HalfUsual(7), u:HalfUsual(-7)")]
    [InlineData("return o:Move(1.9, 2, 3.99)", "return u:MoveUsual(1.9, 2, 3.99)")]
    [InlineData("return LeafProbe.Tint(0.75)", "return LeafProbe.TintUsual(0.75)")]
    // arguments that are not plain numbers go the usual way, with its conversions and errors
    [InlineData("return o:Move('4', 2, 3)", "return u:MoveUsual('4', 2, 3)")]
    [InlineData("return o:Move(nil, 2, 3)", "return u:MoveUsual(nil, 2, 3)")]
    [InlineData("return o:Move(1, 2, 1e10)", "return u:MoveUsual(1, 2, 1e10)")]
    [InlineData("return o:Move(1, 2, 0/0)", "return u:MoveUsual(1, 2, 0/0)")]
    [InlineData("return o:Half(2147483648)", "return u:HalfUsual(2147483648)")]
    [InlineData("return o:Move(1, 2)", "return u:MoveUsual(1, 2)")]
    [InlineData("return o:Move(1, 2, 3, 4)", "return u:MoveUsual(1, 2, 3, 4)")]
    [InlineData("return LeafProbe.Tint()", "return LeafProbe.TintUsual()")]
    [InlineData("return LeafProbe.Tint({})", "return LeafProbe.TintUsual({})")]
    // objects that do not fit
    [InlineData("return o.Move(1, 2, 3)", "return u.MoveUsual(1, 2, 3)")]
    [InlineData("return o.Move(5, 1, 2, 3)", "return u.MoveUsual(5, 1, 2, 3)")]
    [InlineData("return o.Move({}, 1, 2, 3)", "return u.MoveUsual({}, 1, 2, 3)")]
    [InlineData("return o.Move(other, 1, 2, 3)", "return u.MoveUsual(other, 1, 2, 3)")]
    [InlineData("return o.Move(io.stdout, 1, 2, 3)", "return u.MoveUsual(io.stdout, 1, 2, 3)")]
    [InlineData("return o.Move(newproxy(true), 1, 2, 3)", "return u.MoveUsual(newproxy(true), 1, 2, 3)")]
    // exceptions of the member
    [InlineData("return o:Fail(i)", "return u:FailUsual(i)")]
    public void DirectCallsLookLikeUsualCalls(string leaf, string usual)
    {
        var expected = Hot(usual);
        Assert.Equal(expected, Hot(leaf));
        // Cold: a fresh closure's first run, before anything is compiled.
        Assert.Equal(lua.DoString($"return runhot(function(i) {usual} end)")[0], lua.DoString($"return runhot(function(i) {leaf} end)")[0]);
    }

    /// <summary>
    /// Each body writes a value and reads it back in the same run. A refused value raises before
    /// the read, so the row then compares the two errors.
    /// </summary>
    [Theory]
    [InlineData("o.Offset = Vector3.New(i, 2, 3) return o.Offset", "u.OffsetUsual = Vector3.New(i, 2, 3) return u.OffsetUsual")]
    [InlineData("o.Offset = { x = 1, y = '2', z = 3 } return o.Offset", "u.OffsetUsual = { x = 1, y = '2', z = 3 } return u.OffsetUsual")]
    [InlineData("o.Offset = { x = 1 } return o.Offset", "u.OffsetUsual = { x = 1 } return u.OffsetUsual")]
    [InlineData("o.Offset = 5 return o.Offset", "u.OffsetUsual = 5 return u.OffsetUsual")]
    [InlineData("o.Offset = setmetatable({}, { __index = function() return 1 end }) return o.Offset", "u.OffsetUsual = setmetatable({}, { __index = function() return 1 end }) return u.OffsetUsual")]
    [InlineData("o.Level = i / 4 return o.Level", "u.LevelUsual = i / 4 return u.LevelUsual")]
    [InlineData("o.Level = '1.5' return o.Level", "u.LevelUsual = '1.5' return u.LevelUsual")]
    [InlineData("o.Level = {} return o.Level", "u.LevelUsual = {} return u.LevelUsual")]
    [InlineData("o.Count = i * 3 return o.Count", "u.CountUsual = i * 3 return u.CountUsual")]
    [InlineData("o.Count = 1e12 return o.Count", "u.CountUsual = 1e12 return u.CountUsual")]
    public void DirectSettersLookLikeUsualSetters(string leaf, string usual)
    {
        Assert.Equal(Hot(usual), Hot(leaf));
    }

    [Fact]
    public void VoidMembersStaticPropertiesAndTheWriteBackAllTakeEffect()
    {
        var o = (LeafProbe)lua["o"]!;
        // Each run sets Offset back to zero first, so the result is 3 * 0.5 = 1.5 and not a sum
        // over 300 runs. Bump returns nothing, hence four nils.
        Assert.Equal("nil nil nil nil", Hot("o.Offset = Vector3.New(0, 0, 0) for k = 1, 3 do o:Bump(0.5) end"));
        Assert.Equal(new Vector3(1.5f, 0, 0), o.Offset);
        Assert.Equal("Quaternion{x=0.0000,y=0.0000,z=0.6000,w=0.8000} nil nil nil",
            Hot("LeafProbe.Spin = Quaternion.New(0, 0, 0.6, 0.8) return LeafProbe.Spin"));
        Assert.Equal(new Quaternion(0, 0, 0.6f, 0.8f), LeafProbe.Spin);
        // Spin is static and would carry the changed rotation into other tests.
        LeafProbe.Spin = Quaternion.Identity;
    }

    [Fact]
    public void AMarkedMemberThatUsesTheLuaStateFailsInsteadOfRunningLua()
    {
        var o = (LeafProbe)lua["o"]!;
        o.Callback = (LuaFunction)lua.DoString("runs = 0 return function() runs = runs + 1 end")[0]!;
        var shown = Hot("return o:CallsLua()");
        // Calls to the marked member end in a Lua error that names the mark, which pcall catches
        // like any other.
        Assert.StartsWith("error: a member marked [LuaLeaf] used the Lua state", shown);
        // Still zero after 300 attempts: the callback was stopped before its first statement, not
        // undone afterwards.
        Assert.Equal(0.0, lua["runs"]);
        // The state is whole afterwards: the same callback runs when called the usual way.
        o.Callback.Call();
        Assert.Equal(1.0, lua["runs"]);
        // Marked members also still work after the failures; x is 1 * Scale = 2.
        Assert.Equal("Vector3{x=2.0000,y=2.0000,z=3.0000} nil nil nil", Hot("return o:Move(1, 2, 3)"));
    }

    [Fact]
    public void AMemberAnOverrideCanReplaceIsCalledTheUsualWay()
    {
        var hook = new LeafHookChild();
        hook.Callback = (LuaFunction)lua.DoString("hooked = 0 return function() hooked = hooked + 1 end")[0]!;
        lua["hook"] = hook;
        // The 2 comes from the override, so the call went by the object's real class although Lua
        // knows just the base.
        Assert.Equal("2 nil nil nil", Hot("return hook:Hook()"));
        // One callback per run: the override was allowed to enter Lua, which a straight call would
        // have refused.
        Assert.Equal(300.0, lua["hooked"]);
    }

    [Fact]
    public void TransformsReadAndWriteTheirPlaceStraightAndReportDestroyedObjectsAsBefore()
    {
        // A fresh world has to exist before the game objects below are made in it.
        World.Create(new ManualClock());
        lua.BindAssembly(typeof(LuaState).Assembly);
        var parent = new GameObject("parent").Transform;
        // With the parent at x = 10 and scaled by 2, a world position of (13, 4, 5) is ((13 - 10)
        // / 2, 4 / 2, 5 / 2) = (1.5, 2, 2.5) in local terms. Both are checked, so a setter that
        // ignored the parent would be noticed.
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        lua["t"] = child;
        Assert.Equal("Vector3{x=13.0000,y=4.0000,z=5.0000} nil nil nil", Hot("t.Position = Vector3.New(13, 4, 5) return t.Position"));
        Assert.Equal(new Vector3(1.5f, 2, 2.5f), child.LocalPosition);
        Assert.Equal(new Vector3(13, 4, 5), child.Position);

        // Destroys the object at once while Lua still holds its transform in t, so the bodies
        // below use a dead object.
        EngineObject.DestroyImmediate(child.GameObject);
        foreach (var body in new[] { "return t.Position", "t.Position = Vector3.New(1, 2, 3)", "return t:TransformPoint(Vector3.New(0, 0, 0))" })
        {
            var gone = Hot(body);
            Assert.StartsWith("error: ", gone);
            // The error must be about the destroyed object; a mention of the mark would mean that
            // the failure came from the rule against using the Lua state.
            Assert.DoesNotContain("LuaLeaf", gone);
        }
    }
}
