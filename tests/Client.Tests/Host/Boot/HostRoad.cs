using Scene = Engine.Scenes.Scene;
using SceneManager = Engine.Scenes.SceneManager;
using ContentBuilder;
using Engine.Content;
using Engine.Controls;
using Engine.Core;
using Engine.Scenes;
using Engine.Scripting;
using Engine.Serialization;
using Game;
using TestKit;
using Tavrin;

namespace Client.Tests.Host.Boot;

/// <summary>
/// The sample game built by the content builder into a temporary folder and given to the program
/// as its packed files, an empty persistent data folder, a fresh world with the framework pump,
/// the main-thread dispatcher and the desktop Java stand-ins, and the build list the player makes
/// (the boot bundle's "Start", then its other scenes). Disposing closes everything again.
/// A road made with <c>clearsWorld</c> also clears the statics the walkable world leaves behind
/// (cached levels, queued level jobs, touch layers) when it opens and again when it closes.
/// </summary>
internal sealed class HostRoad : IDisposable
{
    private readonly string oldPacked = Application.PackedFilesPath;
    private readonly string oldData = Application.PersistentDataPath;
    private readonly LuaFileSource oldSource = LuaFileSource.Current;
    private readonly bool clearsWorld;

    public HostRoad(PackInput? pack = null, bool clearsWorld = false)
    {
        Temp = new TempFolder();
        Build = pack is null
            ? PackBuilder.BuildFolder(SamplePack.Folder, Temp["out"])
            : PackBuilder.Build(pack, Temp["out"]);
        Application.PackedFilesPath = Build.PackedDirectory;
        Application.PersistentDataPath = Temp["data"];
        Directory.CreateDirectory(Temp["data"]);
        StreamingAssets.Reload();
        WebGLPkgInfo.ResetPackageInfo();
        AuthoredTypes.Allow(ClientAssembly.Assembly);
        World = new EngineWorld();
        AssetManager.Reset();
        AndroidChannelAgent.Reset();
        DialogManager.ShowMessageOverride = null;
        DialogManager.ShowConfirmOverride = null;
        DesktopJavaClasses.Install();
        ToMainThread.Init();
        this.clearsWorld = clearsWorld;
        if (clearsWorld) ClearWorld();
    }

    private static void ClearWorld()
    {
        LevelPool.Forget();
        AsyncQueue.Reset();
        SceneTouchHelper.Reset();
    }

    public TempFolder Temp { get; }

    public BuildResult Build { get; }

    public EngineWorld World { get; }

    public IEnumerable<string> Logs => World.Driver.Logs.Select(l => l.Message);

    /// <summary>The keys and pointer a test plays; the game reads them once a test installs them (<see cref="BootIntoMeadow"/> does).</summary>
    public ScriptedInputSource Input { get; } = new();

    /// <summary>Opens the boot bundle and sets the build list from its scenes, "Start" first.</summary>
    public void UseBootBuildList()
    {
        var content = PackedContent.Open(Build.PackedDirectory, out var error) ?? throw new InvalidOperationException(error);
        var boot = content.OpenBundle(PackedContent.BundlePath("levels/start", Build["levels/start"].Md5))!;
        SceneManager.SetBuildList(boot.SceneNames.OrderBy(s => s == "Start" ? 0 : 1).Select(s => boot.GetSceneDefinition(s)!));
    }

    /// <summary>Loads the boot scene and steps until the entry script has run a few frames (bounded).</summary>
    public void BootIntoFirstLevel()
    {
        UseBootBuildList();
        SceneManager.LoadScene(0);
        StepUntil(() => LuaManager.Enable && LuaGlobal("SampleGame.frames") is double f && f >= 3);
    }

    /// <summary>Boots into the first level, installs <see cref="Input"/> and steps until the walkable world shows the Meadow.</summary>
    public void BootIntoMeadow()
    {
        BootIntoFirstLevel();
        InputSystem.Install(Input);
        StepUntil(() => LuaGlobal("SampleGame.world.scene") as string == "Meadow");
    }

    /// <summary>Presses B and steps until the sample is inside the battle level.</summary>
    public void EnterBattle()
    {
        Press(KeyCode.B);
        StepUntil(() => LuaGlobal("SampleGame.battle.inside") is true);
    }

    /// <summary>Holds the key for one frame, then lets it go for one.</summary>
    public void Press(KeyCode key)
    {
        Input.Next.Held.Add(key);
        Step();
        Input.Next.Held.Clear();
        Step();
    }

    public object? LuaGlobal(string dottedName) => LuaManager.Enable ? LuaManager.Singleton()!.lua![dottedName] : null;

    public void Step(int frames = 1) => World.Step(frames);

    public int StepUntil(Func<bool> condition, double maxWallSeconds = 20)
    {
        int frames;
        try { frames = World.Driver.StepUntilReal(condition, maxWallSeconds); }
        catch (TimeoutException e) { throw new TimeoutException(e.Message + " Log:\n" + string.Join("\n", Logs), e); }
        Assert.True(condition(), "condition not reached; log:\n" + string.Join("\n", Logs));
        return frames;
    }

    public void Dispose()
    {
        World.Dispose();
        AssetManager.Reset();
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
            bundle.Unload(false);
        Application.PackedFilesPath = oldPacked;
        Application.PersistentDataPath = oldData;
        StreamingAssets.Reload();
        WebGLPkgInfo.ResetPackageInfo();
        LuaFileSource.Current = oldSource;
        WebGLPkgInfo.PackageInfoData.LocalNow = () => DateTime.Now;
        Temp.Dispose();
        if (clearsWorld) ClearWorld();
    }
}
