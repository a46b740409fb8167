/*
 * Exercises GameAgent from detection of the platform by command line to calls into a launcher
 * library and a named event. Tests set Application.CommandLineArgs, call InitAgent and compare
 * what GameAgent answers; detection and window search are also called directly.
 * ProgramFolderModules, RaylibWindowApi and the agents are reached through static state, so the
 * constructor resets the agents and Dispose restores everything that a test may have replaced.
 */
using System.Runtime.InteropServices;
using _360PC;
using Engine.Core;
using Engine.Platform.Events;
using Engine.Platform.Modules;
using Engine.Platform.Windows;
using Game;
using Tavrin;
using TestKit;

namespace Client.Tests.Platform;

/// <summary>PC platform detection from command lines, the launcher agent, its library and its named event.</summary>
public sealed class PcPlatformTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly EngineWorld world = new();
    private readonly IReadOnlyList<string> oldArgs = Application.CommandLineArgs;

    public PcPlatformTests()
    {
        GameAgent.Reset();
        _360GameAgent.Reset();
        // Agents are made only off Android, so the tests start as Standalone, and Dispose selects
        // Android again.
        RunTimeDetails.SelectPlatform(RunTimeDetails.PlatType.Standalone);
    }

    public void Dispose()
    {
        RunTimeDetails.SelectPlatform(RunTimeDetails.PlatType.Android);
        Application.CommandLineArgs = oldArgs;
        ProgramFolderModules.Current = new ProgramFolderModules();
        RaylibWindowApi.Current = new RaylibWindowApi();
        GameAgent.Reset();
        _360GameAgent.Reset();
        world.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Three arguments of the form name:value select _360PC, even if one name repeats; four do not,
    /// nor does a value with a second colon. That form wins over the four name=value arguments of
    /// QQ. Names are case-sensitive, so "Baidu" selects nothing. The sdkType counts only when the
    /// arguments select no platform, as the rows with 4399 show.
    /// </summary>
    [Theory]
    [InlineData("auth_key:a uid:b extraInfo:c", null, GameAgentPlatType._360PC)]
    [InlineData("uid:b uid:b uid:b", null, GameAgentPlatType._360PC)]
    [InlineData("uid:b uid:b uid:b uid:b", null, GameAgentPlatType.None)]
    [InlineData("auth_key:a uid:b:x extraInfo:c", null, GameAgentPlatType.None)]
    [InlineData("id=1 key=2 pfkey=3 port=4", null, GameAgentPlatType.QQ)]
    [InlineData("id=1 key=ab== pfkey=3 port=4", null, GameAgentPlatType.None)]
    [InlineData("Flash2144=1", null, GameAgentPlatType.Flash2144)]
    [InlineData("baidu", null, GameAgentPlatType.baidu)]
    [InlineData("xunlei=1 baidu=1", null, GameAgentPlatType.Thunder)]
    [InlineData("EightyNinety", null, GameAgentPlatType._8090)]
    [InlineData("ShunWang=x", null, GameAgentPlatType.ShunWang)]
    [InlineData("Baidu", null, GameAgentPlatType.None)]
    [InlineData("id=1 key=2 pfkey=3 port=4 auth_key:a uid:b extraInfo:c", null, GameAgentPlatType._360PC)]
    [InlineData("", "4399", GameAgentPlatType._4399)]
    [InlineData("", "feihuo", GameAgentPlatType.feihuo)]
    [InlineData("id=1 key=2 pfkey=3 port=4", "4399", GameAgentPlatType.QQ)]
    [InlineData("something", "other", GameAgentPlatType.None)]
    public void TheCommandLineSelectsThePlatform(string args, string? sdkType, GameAgentPlatType expected)
    {
        IntPtr parent = IntPtr.Zero;
        // The first entry is the program's path, as in a real command line. Removing empty entries
        // makes an empty string mean no arguments at all.
        string[] line = ["/opt/game/Player", .. args.Split(' ', StringSplitOptions.RemoveEmptyEntries)];
        Assert.Equal(expected, GameAgent.Detect(line, sdkType, GameAgentPlatType.None, ref parent));
    }

    [Theory]
    [InlineData("hWndParent:1234", 1234)]
    [InlineData("hWndParent:-5", -5)]
    [InlineData("hWndParent:0x10", 77)]
    [InlineData("hWndParent:99999999999", 77)]
    public void TheParentWindowIsReadWhenItIsANumber(string arg, long expected)
    {
        // A starting value of 77 shows whether Detect wrote to the reference. Hexadecimal text and
        // 99999999999, which exceeds 32 bits, leave it untouched.
        IntPtr parent = 77;
        GameAgent.Detect(["/p", arg], null, GameAgentPlatType.None, ref parent);
        Assert.Equal(expected, (long)parent);
    }

    [Fact]
    public void OnAndroidNoAgentIsMadeAndTheAnswersAreEmpty()
    {
        RunTimeDetails.SelectPlatform(RunTimeDetails.PlatType.Android);
        // These arguments would select _360PC on Standalone, so the empty answers come from the
        // platform alone.
        Application.CommandLineArgs = ["auth_key:a", "uid:b", "extraInfo:c"];
        GameAgent.InitAgent();
        Assert.True(GameAgent.IsAndOrIOS());
        Assert.Equal(GameAgentPlatType.None, GameAgent.GetGameAgentType());
        Assert.Equal(("", "", ""), (GameAgent.GetUserId(), GameAgent.GetToken(), GameAgent.GetExtraInfo()));
        // Without an agent the authentication answer is "1", whereas an agent whose library is
        // missing answers "0".
        Assert.Equal("1", GameAgent.UserAuthentic());
        Assert.Null(GameObject.Find("_360PC"));
    }

    /// <summary>
    /// .NET keeps its own copy of the environment on Unix, so Environment.SetEnvironmentVariable
    /// would not reach the native launcher library. Calling setenv changes what that library reads.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [Fact]
    public void TheLauncherAgentReadsItsArgumentsCreatesItsEventAndCallsTheLauncherLibrary()
    {
        string log = temp["launcher.log"];
        // Set before the agent exists, so the library sees the log path and the answer at its
        // first call.
        SetNativeEnvironment("GAME_LAUNCHER_LOG", log, 1);
        SetNativeEnvironment("GAME_LAUNCHER_AUTH", "7", 1);
        // A named event can outlive the process that made it. Removing an old one first means that
        // the later Exists check proves this run created it.
        PosixNamedEvents.Remove(_360GameAgent.EventName);
        Application.CommandLineArgs = ["auth_key:secret-token", "uid:b", "extraInfo:c"];
        GameAgent.InitAgent();
        Assert.Equal(GameAgentPlatType._360PC, GameAgent.GetGameAgentType());
        // The user id comes from uid, the token from auth_key and the extra text from extraInfo.
        Assert.Equal(("b", "secret-token", "c"), (GameAgent.GetUserId(), GameAgent.GetToken(), GameAgent.GetExtraInfo()));
        Assert.False(world.World.QuitRequested);
        Assert.True(PosixNamedEvents.Current.Exists(_360GameAgent.EventName));
        Assert.NotNull(GameObject.Find("_360PC"));

        // The answer is the value put into the native environment above, so it has passed through
        // the library.
        Assert.Equal("7", GameAgent.UserAuthentic());
        GameAgent.Mai("https://pay.example/p?a=1 b");
        // The library is handed the game window, or null when no window is open in this run.
        IntPtr window = Win32API.GetProcessWnd();
        // Matches how the C library prints a pointer: "(nil)" for null, otherwise 0x and
        // lower-case hexadecimal.
        string handle = window == IntPtr.Zero ? "(nil)" : "0x" + window.ToString("x");
        Assert.Equal(["QH_UserAuthentic " + handle, "QH_OpenPayUrl https://pay.example/p?a=1 b"], File.ReadAllLines(log));
        // The token must stay out of the game's log.
        Assert.DoesNotContain(world.Driver.Logs, l => l.Message.Contains("secret-token"));

        // Shutting the world down makes the agent's quit path run, seen by its log line.
        world.World.Shutdown();
        Assert.Contains(world.Driver.Logs, l => l.Message == "Game Quit");
        // Clears the event and the answer, both of which live outside the objects that Dispose
        // handles.
        PosixNamedEvents.Remove(_360GameAgent.EventName);
        SetNativeEnvironment("GAME_LAUNCHER_AUTH", "", 1);
    }

    [Fact]
    public void MissingLauncherArgumentsAskToQuitAndAMissingLibraryAnswersZero()
    {
        // Points library loading at a folder without the launcher library.
        ProgramFolderModules.Current = new ProgramFolderModules(temp["empty"]);
        // Three uid arguments are enough for detection, but the token and the extra text are
        // missing, so the agent asks to quit.
        Application.CommandLineArgs = ["uid:b", "uid:b", "uid:b"];
        GameAgent.InitAgent();
        Assert.Equal(GameAgentPlatType._360PC, GameAgent.GetGameAgentType());
        Assert.True(world.World.QuitRequested);
        Assert.Equal("0", GameAgent.UserAuthentic());
        // These two calls have no result to compare; the test requires only that they do not throw
        // without the library.
        GameAgent.Mai("u");
        _360GameAgent.Launch360Game();
    }

    /// <summary>
    /// Only a bare file name is accepted. A name with a slash or backslash, an absolute path and
    /// ".." all yield a zero handle, even where the file exists on the system.
    /// </summary>
    [Theory]
    [InlineData("360GameLauncher.dll", true)]
    [InlineData("../360GameLauncher.dll", false)]
    [InlineData("/usr/lib/x86_64-linux-gnu/libc.so.6", false)]
    [InlineData("sub\\x.dll", false)]
    [InlineData("..", false)]
    public void LibrariesLoadOnlyFromTheProgramsFolder(string name, bool loads)
    {
        var modules = new ProgramFolderModules();
        Assert.Equal(loads, modules.LoadLibrary(name) != IntPtr.Zero);
        if (loads)
        {
            // Once loaded, a second load and a lookup by name give the same handle.
            Assert.Equal(modules.LoadLibrary(name), modules.GetModuleHandle(name));
            Assert.NotEqual(IntPtr.Zero, modules.GetProcAddress(modules.GetModuleHandle(name), "QH_OpenPayUrl"));
            // An unknown export gives zero and not an exception.
            Assert.Equal(IntPtr.Zero, modules.GetProcAddress(modules.GetModuleHandle(name), "QH_Nothing"));
        }
    }

    /// <summary>A desktop of windows for the window search and the hall's window commands.</summary>
    internal sealed class FakeWindows : IWindowApi
    {
        public readonly List<(IntPtr Window, IntPtr Parent, int Process)> Windows = new();
        public readonly List<string> Calls = new();
        public IntPtr Foreground;
        public bool Minimised;
        public int LastError { get; set; }

        /// <summary>
        /// Follows the Win32 contract: the callback returns false to stop the search, and the
        /// result is then false.
        /// </summary>
        public bool EnumWindows(Func<IntPtr, bool> callback)
        {
            foreach (var w in Windows)
                if (!callback(w.Window)) return false;
            return true;
        }

        /// <summary>
        /// First throws for a handle that is not in the list, so a test must add each window that
        /// it asks about.
        /// </summary>
        public IntPtr GetParent(IntPtr window) => Windows.First(w => w.Window == window).Parent;

        public int GetWindowThreadProcessId(IntPtr window, out int processId)
        {
            processId = Windows.First(w => w.Window == window).Process;
            return 1;
        }

        /// <summary>
        /// Records the call instead of acting, so a test can compare the commands and their order
        /// in Calls.
        /// </summary>
        public bool ShowWindow(IntPtr window, int showCode)
        {
            Calls.Add($"show {window} {showCode}");
            return true;
        }

        public IntPtr GetForegroundWindow() => Foreground;

        public bool IsIconic(IntPtr window) => Minimised;

        public bool SetForegroundWindow(IntPtr window)
        {
            Calls.Add($"front {window}");
            return true;
        }
    }

    [Fact]
    public void TheOwnWindowIsTheFirstParentlessWindowOfThisProcess()
    {
        var windows = new FakeWindows();
        RaylibWindowApi.Current = windows;
        int self = Environment.ProcessId;
        // Window 10 belongs to another process and 11 has a parent, so both are skipped. 12 and 13
        // both qualify, and the earlier one wins.
        windows.Windows.AddRange([(10, 0, self + 1), (11, 10, self), (12, 0, self), (13, 0, self)]);
        Assert.Equal(12, (long)Win32API.GetProcessWnd());
        // Leaves only the two windows that do not qualify, for which the search returns zero.
        windows.Windows.RemoveAll(w => w.Window >= 12);
        Assert.Equal(0, (long)Win32API.GetProcessWnd());
    }
}
