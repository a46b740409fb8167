using System.Runtime.InteropServices;
using Engine.Scripting;
using Engine.Scripting.Native;

namespace Engine.Tests.Scripting;

public class CodeWindowTests
{
    private const int RtldNow = 2;

    [DllImport("libc", EntryPoint = "dlsym")]
    private static extern IntPtr DlSym(IntPtr handle, string name);

    [DllImport("libc", EntryPoint = "dlclose")]
    private static extern int DlClose(IntPtr handle);

    [Fact]
    public void HotLuaCodeIsCompiledInEveryProcess()
    {
        using var lua = new LuaState();
        Assert.True(LuaNativeLibrary.CompilerHasRoom);
        // A hot loop becomes trace 1 of a fresh state; with no code space near the library it never would.
        var traced = lua.DoString(@"
            local s = 0
            for i = 1, 2000 do s = s + i % 7 end
            return require('jit.util').traceinfo(1) ~= nil")[0];
        Assert.Equal(true, traced);
    }

    [Theory]
    [InlineData(false, 0L)]
    [InlineData(true, (1L << 30) - (1L << 21) - 0x10000)]
    public void FreeSpaceWithinReachCountsOnlyUnmappedBytes(bool roomAbove, long expected)
    {
        // The library between a large reservation below it and one above, as the runtime leaves them.
        var lines = new List<string>
        {
            "7fda78c01000-7fe63c000000 ---p 00000000 00:00 0",
            "7fe63c000000-7fe63c010000 r--p 00000000 08:01 42 /usr/lib/libx.so",
            "7fe63c010000-7fe63c020000 r-xp 00010000 08:01 42 /usr/lib/libx.so",
            "ffffffffff600000-ffffffffff601000 --xp 00000000 00:00 0 [vsyscall]",
        };
        if (!roomAbove) lines.Insert(3, "7fe63c020000-7fe6ce400000 ---p 00000000 00:00 0");
        var maps = LuaCodeWindow.Mapping.Parse(lines);
        Assert.Equal(expected, LuaCodeWindow.FreeWithinReach(maps, new IntPtr(0x7fe63c010000)));
        var lib = LuaCodeWindow.Mapping.Containing(maps, new IntPtr(0x7fe63c018000))!;
        Assert.Equal((0x7fe63c000000, 0x7fe63c020000, "/usr/lib/libx.so"), (lib.Start, lib.End, lib.Path));
        Assert.Null(LuaCodeWindow.Mapping.Containing(maps, new IntPtr(0x7fda78c02000)));
    }

    [Fact]
    public void ALibraryWithoutRoomIsMovedToWhereThereIsRoom()
    {
        LuaNativeLibrary.EnsureLoaded(); // the copy takes its Lua symbols from the loaded library
        // A private copy is a library of its own, loaded for the first time here.
        var source = Path.Combine(AppContext.BaseDirectory, "libengine_lua.so");
        var copy = Path.Combine(Path.GetTempPath(), $"libcodewindow_{Environment.ProcessId}_{Guid.NewGuid():N}.so");
        File.Copy(source, copy);
        try
        {
            var handle = LuaCodeWindow.Load(copy, RtldNow, "engine_lua_call", long.MaxValue, out var room);
            Assert.NotEqual(IntPtr.Zero, handle);
            Assert.True(room);
            var code = DlSym(handle, "engine_lua_call");
            Assert.True(LuaCodeWindow.FreeWithinReach(LuaCodeWindow.Mapping.ReadOwn(), code) >= LuaCodeWindow.Room);
            DlClose(handle);
        }
        finally
        {
            File.Delete(copy);
        }
    }
}
