/*
 * Checks how Lua scripts are found and loaded through the current LuaFileSource, by require,
 * DoFile and Start. Creating a source makes it the current one for the whole process, so each test
 * installs a source in memory and Dispose puts the earlier one back. The memory source records
 * each name it is asked for, which shows both how module names are turned into file names and when
 * no lookup took place.
 */
using System.Text;
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class FileSourceTests : IDisposable
{
    private sealed class MemorySource : LuaFileSource
    {
        public readonly Dictionary<string, string> Files = new();
        public readonly List<string> Asked = new();

        public override byte[]? ReadFile(string fileName)
        {
            Asked.Add(fileName);
            return Files.TryGetValue(fileName, out var s) ? Encoding.UTF8.GetBytes(s) : null;
        }
    }

    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the source that was
    /// current before the constructor replaces it.
    /// </summary>
    private readonly LuaFileSource previous = LuaFileSource.Current;
    private readonly MemorySource source;
    private readonly LuaState lua;

    public FileSourceTests()
    {
        source = new MemorySource();
        lua = new LuaState();
    }

    public void Dispose()
    {
        lua.Dispose();
        LuaFileSource.Current = previous;
    }

    [Fact]
    public void CreatingASourceMakesItCurrent() => Assert.Same(source, LuaFileSource.Current);

    [Fact]
    public void RequireReadsThroughTheSourceWithDotsAsFolders()
    {
        source.Files["game/util"] = "return { answer = 42 }";
        Assert.Equal(new object?[] { 42.0, true }, lua.DoString("local u = require 'game.util' return u.answer, require('game.util') == u"));
        // Two requires led to one read, because Lua keeps a loaded module. The name arrives with
        // slashes and no extension.
        Assert.Equal(["game/util"], source.Asked);
    }

    [Fact]
    public void MissingModuleIsLuasUsualErrorNotAHostException()
    {
        var r = lua.DoString("return pcall(require, 'no.such')");
        Assert.Equal(false, r[0]);
        Assert.Contains("module 'no.such' not found", (string)r[1]!);
        Assert.Contains("no file 'no/such'", (string)r[1]!);
    }

    [Fact]
    public void DoFileAndStartReadThroughTheSource()
    {
        source.Files["main"] = "ran = (ran or 0) + 1";
        lua.DoFile("main");
        Assert.Equal(1.0, lua["ran"]);
        Assert.Throws<LuaException>(() => lua.DoFile("absent"));
        lua.Start();
        // The source was asked for the startup script and had none, yet UpdateBeat exists: a
        // script from elsewhere stands in for it.
        Assert.Contains(LuaState.StartupScript, source.Asked);
        Assert.NotNull(lua.FindTable("UpdateBeat"));
        source.Files[LuaState.StartupScript] = "replaced = true UpdateBeat = {}";
        // A fresh state is needed because the first has already started; this one must run the
        // script the source now offers.
        using var second = new LuaState();
        second.Start();
        Assert.Equal(true, second["replaced"]);
    }

    [Fact]
    public void ErrorsInAModuleCarryItsName()
    {
        source.Files["broken"] = "local x = = 1";
        var r = lua.DoString("return pcall(require, 'broken')");
        Assert.Contains("error loading module 'broken'", (string)r[1]!);
        source.Files["thrower"] = "error('at load')";
        Assert.Contains("broken", (string)lua.DoString("return select(2, pcall(require, 'broken'))")[0]!);
        // The chunk name gains the .lua extension, and the line number follows it.
        Assert.Contains("thrower.lua:1: at load", (string)lua.DoString("return select(2, pcall(require, 'thrower'))")[0]!);
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../secret")]
    [InlineData("a/../../b")]
    [InlineData("a\0b")]
    [InlineData("C:/x")]
    [InlineData("")]
    public void UnsafeNamesAreRefused(string name)
    {
        using var log = new LogCapture();
        Assert.Null(source.Read(name));
        // Read turns the name down before ReadFile is called, so a derived source does not see it;
        // the caller gets null and one error is logged.
        Assert.Empty(source.Asked);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void DefaultSourceReadsLuaFilesFromItsFolders()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "a"));
            File.WriteAllText(Path.Combine(dir.FullName, "a", "b.lua"), "return 'from disk'");
            // Its constructor makes it current in place of the memory source, so the existing
            // state's require goes to disk: 'a.b' becomes a/b.lua under the search folder.
            var plain = new LuaFileSource();
            plain.SearchFolders.Add(dir.FullName);
            Assert.Equal("from disk", lua.DoString("return require 'a.b'")[0]);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
