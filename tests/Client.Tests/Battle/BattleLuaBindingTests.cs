/*
 * Calls battle components from real Lua chunks to prove that names, overloads, enums, delegates
 * and object identity survive the crossing between script and host. Each test builds host objects,
 * publishes them as Lua globals, runs one chunk and compares everything it returned with one
 * expected list. The order of that list is the order of the chunk's return statement, so the two
 * must be edited together. Effects that Lua cannot see, or that need a frame to pass, are checked
 * on the host side afterwards.
 */
using Client.Tests.Host.Lua;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;
using Game;

namespace Client.Tests.Battle;

/// <summary>
/// Every member the battle presentation offers scripts, reached from Lua under its own name with
/// its arguments converted; each chunk returns what it saw and the host checks the effect.
/// </summary>
public sealed class BattleLuaBindingTests : IDisposable
{
    /// <summary>
    /// Each test gets a new script host and world, because xUnit creates the class again for every
    /// test; globals set in one chunk cannot reach another test.
    /// </summary>
    private readonly LuaHost host = new("");

    public void Dispose() => host.Dispose();

    private LuaState Lua => host.Manager.lua!;

    /// <summary>
    /// Widens int and float results to double, so expected lists can use plain double literals.
    /// Without this a boxed int 2 would not equal a boxed 2.0. Strings, booleans, tables and host
    /// objects pass through unchanged.
    /// </summary>
    private object?[] Run(string chunk) =>
        Lua.DoString(chunk).Select(x => x switch { float f => (object)(double)f, int n => (double)n, _ => x }).ToArray();

    [Fact]
    public void EffectTimingAndAttachedEffects()
    {
        var fx = new GameObject("fx");
        var te = fx.AddComponent<TimeEvent>();
        // Due at time 0, so a single world step is enough to raise it.
        te.timeEventDatas.Add(new TimeEvent.TimeEventData("end", 0f));
        var model = new GameObject("model");
        var attacher = model.AddComponent<EffectAttacher>();
        attacher.m_Data = [new EffectAttacher.Data { key = "aura" }, new EffectAttacher.Data { key = "halo" }];
        var handler = model.AddComponent<AnimationEventHandler>();
        var enter = new GameObject("enter").AddComponent<BattleEnterEffect>();
        Lua["te"] = te;
        Lua["attacher"] = attacher;
        Lua["handler"] = handler;
        Lua["enter"] = enter;
        // The chunk cleans only "halo", so one entry is left at the end: ClearAllData keeps the
        // entries and just releases what they hold. The enter effect's two references were never
        // assigned and must read as null from Lua.
        var r = Run("""
            heard = nil
            te:SetTimeEvent(function(key, time) heard = key .. time end)
            local has, hasNot = te:HasEvent('end'), te:HasEvent('start')
            local entries, played = te.TimeEventDatas.Count, te.PlayedTime
            attacher:ChangeData('aura', 0)
            attacher:SetVisible('aura', false)
            attacher:SetAllVisible(true)
            attacher.FixedLevel = EffectLevelFilter.LevelType.High
            local editor = type(attacher:getEditorObject())
            attacher:ClearAllData()
            attacher:CleanData('halo')
            handler:OnEvent('hit')
            return has, hasNot, entries, played, editor, attacher.FixedLevel, #attacher.m_Data, IsNull(enter.motionBlur), IsNull(enter.targetCamera)
            """);
        // The enum comes back as a number, so the expected value is cast to int and then to double
        // to match.
        Assert.Equal([true, false, 1.0, 0.0, "table", (double)(int)EffectLevelFilter.LevelType.High, 1.0, true, true], r);
        host.World.Step();
        // The callback joins key and time, and "end" with time 0 gives "end0". It is read after
        // the step because the event is raised by the world's frame, not by SetTimeEvent.
        Assert.Equal("end0", Lua["heard"]);
    }

    [Fact]
    public void RendererEffect()
    {
        var hero = new GameObject("hero");
        var mat = new Material(Shader.Find(BuiltinShaders.UnlitName)!);
        hero.AddComponent<MeshRenderer>().SharedMaterials = [mat];
        Lua["fx"] = hero.AddComponent<RendererEffect>();
        Lua["job"] = new WaitJob("w");
        // Covers registration with and without a job, and both forms of Play and Revert. The clip
        // name is empty, so Play calls back within the same chunk with a null clip, which is what
        // sets "ended" to true before the return.
        var r = Run("""
            local d = RendererEffectData.New()
            d.materialNames = { '' }
            d.materialBlockProperties = { '_Color' }
            d.materialKeywords = { 'K' }
            d.animationClipName = ''
            RendererEffect.Register(d)
            RendererEffect.Register(d, job)
            RendererEffect.Unregister(d)
            RendererEffect.Unregister(d)
            ended = false
            fx:Play(d, function(clip) ended = IsNull(clip) end)
            fx:Play(d)
            fx:Revert()
            fx:Revert(true)
            return ended, #d.materialNames, d.materialBlockProperties[1], d.materialKeywords[1], d.animationClipName
            """);
        // The count of 1 shows that the empty material name is kept as an entry rather than
        // dropped.
        Assert.Equal([true, 1.0, "_Color", "K", ""], r);
    }

    [Fact]
    public void BuffPresentation()
    {
        var hero = new GameObject("hero");
        var anchor = new GameObject("anchor");
        var manager = new GameObject("buffs").AddComponent<BuffManager>();
        Lua["hero"] = hero;
        Lua["anchor"] = anchor;
        // The stage is marked as having no effect, so nothing has to be loaded and its state can
        // be read at once. Both forms of Remove must run the callback: the flag is saved after the
        // first and cleared before the second. The manager calls use a key with no asset behind
        // it, so they only show that each overload can be reached.
        var r = Run("""
            BuffManager.GetAnchorDel = function(kind, actor) anchorAsked = kind return anchor end
            BuffManager.PlayAnimDel = function(animator, state) animAsked = state end
            local stage = BuffStage.New()
            stage.key = 'burn'
            stage.anchorType = BuffAnchorType.Top
            stage.hasEffect = false
            local asset = BuffAsset.New()
            asset.buffStages = { stage }
            local p = BuffPlayer.New(hero, asset)
            p.gameObject = hero
            p.buffAsset = asset
            finished, removed = false, false
            p.OnRemoveAction = function() removed = true end
            p:Play('burn', function() finished = true end)
            p:Play('x')
            local playing, playingKey, missing, has = p:IsPlaying(), p:IsPlaying('burn'), p:IsPlaying('none'), p:HasStage('burn')
            p:Stop('x')
            p:Stop()
            p:Remove()
            local softRemoved = removed
            removed = false
            p:Remove(true)
            p:Dispose()
            local b = BuffManager.Singleton()
            b:RemovePlayer(p)
            b:RemovePlayer(p, true)
            b:AddPlayer('nothing', hero)
            b:AddPlayer('nothing', hero, function(player) end)
            return playing, playingKey, missing, has, p:IsPlaying('x'), softRemoved, removed,
              asset:GetStage('burn').anchorType, BuffAnchorType.Center, BuffAnchorType.Bottom, BuffAnchorType.RightHand, BuffAnchorType.LeftHand
            """);
        // The last five numbers are anchor kinds: the stage's own Top is 0, then Center 1, Bottom
        // 2, RightHand 3 and LeftHand 4.
        Assert.Equal([true, true, false, true, false, true, true, 0.0, 1.0, 2.0, 3.0, 4.0], r);
        // Calling the delegate from the host runs the Lua function, and the object it returns must
        // be the very same instance, not a wrapper or copy.
        Assert.Same(anchor, BuffManager.GetAnchorDel!(BuffAnchorType.Top, hero));
        BuffManager.PlayAnimDel!(hero.AddComponent<Animator>(), "cast");
        Assert.Equal("cast", Lua["animAsked"]);
        // The anchor kind the Lua function received is Top, which converts to 0.
        Assert.Equal(0.0, Convert.ToDouble(Lua["anchorAsked"]));
        // These delegates are static and hold functions of this test's Lua state, so they are
        // cleared before that state is disposed.
        BuffManager.GetAnchorDel = null;
        BuffManager.PlayAnimDel = null;
        Assert.Same(manager, BuffManager.Singleton());
    }

    [Fact]
    public void GameAudioFrontEnd()
    {
        var front = new GameObject("audio").AddComponent<Game.AudioManager>();
        var asked = new List<string>();
        // The loaders only note what was asked and never answer, so no clip arrives and no sound
        // plays. That is also why the 3D handle has no audio player when the chunk reads it.
        front.loadByPath = (path, _, answer) => asked.Add(path);
        front.loadById = (id, _, answer) => asked.Add(id.ToString());
        Lua["target"] = new GameObject("target").Transform;
        // The handle is stopped while its load is still pending and must report so. Each flag
        // changes once, so each listener hears one value. The volumes 0.5 and 0.25 are exact in
        // binary, so they survive the trip from float to double unchanged.
        var r = Run("""
            local a = AudioManager.Singleton()
            bgHeard, fxHeard = {}, {}
            a.OnBgFlagChange = function(on) bgHeard[#bgHeard + 1] = on end
            a.OnEffectFlagChange = function(on) fxHeard[#fxHeard + 1] = on end
            a:PlayBg('music/a')
            a:PlayBgByAssetID(AssetID.New('bundle', 'b'))
            a:StopBg()
            a:PlayEffect('fx/1')
            local h = a:PlayEffectHandle('fx/2')
            a:PlayEffect3D('fx/3', target)
            local h3 = a:PlayEffectHandle3D('fx/4', target)
            a:PlayEffectByAssetID(AssetID.New('bundle', 'c'))
            h:StopEffect()
            a.BgVolume = 0.5
            a.EffectVolume = 0.25
            a.BgFlag = false
            a.EffectFlag = false
            local made = AudioManager.AudioManagerHandle.New()
            made.IsStop = true
            return h.IsStop, IsNull(h3.AP), a.BgVolume, a.EffectVolume, a.BgFlag, a.EffectFlag, #bgHeard, bgHeard[1], #fxHeard, made.IsStop, IsNull(a.bgPlayer)
            """);
        Assert.Equal([true, true, 0.5, 0.25, false, false, 1.0, false, 1.0, true, true], r);
        // The requests must appear in call order, whether made by path or by asset id; an id is
        // noted in its text form, such as "bundle: b".
        Assert.Equal(["music/a", "bundle: b", "fx/1", "fx/2", "fx/3", "fx/4", "bundle: c"], asked);
        // Checks that four component types exist as Lua globals. ipairs stops at the first nil, so
        // a missing type makes the count fall below 4; a result that is not a number becomes -1.
        Assert.Equal(4, Run("""
            local n = 0
            for _, c in ipairs({ AudioEnablePlay, AudioEventClick, AudioTogglePlay, AnimatorAudioBehaviour }) do
              if c ~= nil then n = n + 1 end
            end
            return n
            """)[0] is double d ? (int)d : -1);
    }

    [Fact]
    public void AnimatorHelpers()
    {
        var controller = new AnimatorController("model");
        var idle = new AnimationClip("idle") { Length = 1f };
        controller.AddLayer("Base").AddState("Idle", idle);
        var model = new GameObject("model");
        // Held inactive until the animator has its controller and the helpers are all added, so
        // they wake with a complete model.
        model.SetActive(false);
        model.AddComponent<Animator>().RuntimeAnimatorController = controller;
        var over = model.AddComponent<AnimatorClipOverride>();
        var sync = model.AddComponent<Game.AnimatorSynchronizer>();
        model.AddComponent<AnimationPlayer>();
        var switcher = model.AddComponent<AnimationSwitcher>();
        model.SetActive(true);
        var source = new GameObject("source").AddComponent<Animator>();
        var sword = new AnimationClip("sword");
        var table = new AnimationClipPairs();
        table.pairs[idle] = sword;
        Lua["over"] = over;
        Lua["sync"] = sync;
        Lua["switcher"] = switcher;
        Lua["table"] = table;
        Lua["idle"] = idle;
        Lua["src"] = source;
        // Setting the source to nil and back shows that the property accepts null from Lua. The
        // comparisons with table and src check identity, so the host objects must come back as
        // themselves.
        var r = Run("""
            over:SetOverrideData(table)
            local got = over:GetOverrideData()
            local rep = table:GetValClip(idle)
            sync:SourceAnimator(src)
            local first = sync.source
            sync.source = nil
            local cleared = IsNull(sync.source)
            sync.source = src
            switcher:Play(0)
            local b = Tavrin.AnimatorBoolBehaviour.New()
            b.enterSets = nil
            local dis = Tavrin.AnimatorDisableBehaviour.New()
            dis.normalizeTime = 0.5
            local fmt = AnimatorClipFormat.New()
            return got == table, rep.Name, first == src, cleared, IsNull(b.exitSets), dis.normalizeTime, fmt.originPath
            """);
        // The last value is the path a new AnimatorClipFormat starts with, as the chunk never sets
        // it.
        Assert.Equal([true, "sword", true, true, true, 0.5, "Assets/Game/RunTimeRes/actor/role"], r);
        // The table set from Lua reached the animator: its controller is now an override
        // controller that answers "sword" for the clip named "idle".
        Assert.Same(sword, ((AnimatorOverrideController)model.GetComponent<Animator>()!.RuntimeAnimatorController!)["idle"]);
        Assert.Same(source, sync.source);
    }

    [Fact]
    public void ScriptToolsAndColourTables()
    {
        using var dir = new TestKit.TempFolder();
        // The reader looks for its colour file at a fixed relative path under its root, so the
        // test recreates that path in a temporary folder.
        var file = Path.Combine(dir.Path, ZorbColorFormatInfo.color_define);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // RED2 is written before BLUE1 on purpose: the rows come back sorted, so BLUE1 must be row
        // 0.
        File.WriteAllText(file, "COLORS = { RED2 = Color.New(1, 0, 0, 1), BLUE1 = Color.New(0, 0, 1, 1) }");
        var reader = new ZorbColorFormatInfo { root = dir.Path };
        Lua["reader"] = reader;
        var parent = new GameObject("root");
        var child = new GameObject("leaf");
        child.Transform.SetParent(parent.Transform, false);
        Lua["parent"] = parent;
        Lua["child"] = child;
        // Row 1 is therefore RED2, the same type and index as the row built by hand, and
        // SortCompare gives 0 for the pair. The layer is set on the parent but read from the
        // child, to show that it spreads downwards.
        var r = Run("""
            local ok, rows = reader:ColorFormat()
            GameTools.setLayerRecursively(parent, 5)
            local row = ColorFormatInfo.New('RED2', 'RED', 2, Color.New(1, 0, 0, 1))
            return ok, rows.Count, rows[0].name, GameTools.formatString('{0}', 'a'), GameTools.formatString('{0}{1}', 'a', 'b'),
              GameTools.formatString('{0}{1}{2}', 'a', 'b', 'c'), GameTools.formatString('{0}{1}{2}{3}', 'a', 'b', 'c', 'd'),
              child.Layer, GameTools.ColorToBBCode(Color.New(1, 1, 1, 1)), GameTools.isDisLonger(2, Vector3.New(0, 0, 0), Vector3.New(1, 0, 0)),
              GameTools.GetPathFileName('a/b/c.png'), GameTools.GetPathForder('a/b/c.png'), GameTools.FindChildPath(child.Transform, parent.Transform),
              GameTools.IsWholeWordMatch('I like c++ a lot', 'c++'), GameTools.GetWholeWordMatchCount('a b a', 'a'),
              ZorbColorFormatInfo.RemoveNumber('RED10'), ZorbColorFormatInfo.GetNumberInt('RED10'), ZorbColorFormatInfo.GetNumberInt('1.5.2'),
              ZorbColorFormatInfo.SortCompare(row, rows[1]), row.type, row.index, type(GameTools.A2RPath)
            """);
        // Some results worth knowing: the file name loses its extension while the folder keeps its
        // final slash, the child path leaves out the root, "c++" is matched as plain text, and
        // "1.5.2" does not read as a number and gives 0, whereas "RED10" gives 10.
        Assert.Equal([true, 2.0, "BLUE1", "a", "ab", "abc", "abcd", 5.0, "[FFFFFF]", true, "c", "a/b/", "leaf", true, 2.0,
            "RED", 10.0, 0.0, 0.0, "RED", 2.0, "function"], r);
    }
}
