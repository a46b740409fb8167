/*
 * Builds a handful of C# skill objects, publishes them as Lua globals and runs one long script
 * that reads, writes or calls the members under test. Inside the script a local check function
 * wraps each probe in pcall and appends a message to a table, so one broken member does not hide
 * the others. C# then turns the returned table into strings and expects none. The probes depend on
 * their order: later ones use locals, delegates and a call log that earlier ones filled. The
 * script also assigns static delegates on SkillManager, which Dispose has to clear again.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Scripting;
using Game;

namespace Client.Tests.Battle.Skills;

/// <summary>
/// Every member the battle scripts use on the skill model, the player, the manager and the
/// feature kinds, reached from Lua under its own name with its arguments converted; a missing or
/// misnamed member shows up as a failing row.
/// </summary>
public sealed class SkillLuaReachTests : IDisposable
{
    /// <summary>
    /// The test never steps this world, so what the script sees is the state reached synchronously
    /// during setup and by its own calls.
    /// </summary>
    private readonly EngineWorld world = new(startScheduler: true, frameTime: 0.1f);

    /// <summary>
    /// The seven delegates are static and hold functions of this test's Lua state after the script
    /// ran, so they would outlive the test and be called by the next one. A script that assigns a
    /// further delegate needs a matching line here.
    /// </summary>
    public void Dispose()
    {
        SkillManager.GetAnchorPosDel = null;
        SkillManager.PlayAnimDel = null;
        SkillManager.PlayCompleteDel = null;
        SkillManager.HitEventDel = null;
        SkillManager.BeginFlyerPathDel = null;
        SkillManager.GetVirtualCameraDel = null;
        SkillManager.GetGameObjectByIndexDel = null;
        // Goes last, once no static delegate refers to the Lua state living in this world.
        world.Dispose();
    }

    [Fact]
    public void ScriptsReachEveryNamedMember()
    {
        // The Lua state is used straight after AddComponent, without a frame in between.
        var lua = new GameObject("lua").AddComponent<LuaManager>();
        // The script finds this component through SkillManager.IsExisted and
        // SkillManager.Singleton, so it has to exist before DoString runs.
        var manager = new GameObject("skills").AddComponent<SkillManager>();
        var actor = new GameObject("actor");
        // The script fetches this component with GetComponent('Animator') and stores it in the
        // play parameter's anim.
        actor.AddComponent<Animator>();
        // Holds one record in each of six feature lists, which gives the count of 6 expected from
        // ForeachFeature. The script then takes features[1] to features[6] as anim, effect, Lua
        // function, material, hit event and audio, so a changed visiting order breaks the checks
        // after it. Values left unset are checked too: the material record is expected to report
        // OnSite, EachRoot and a zero offset.
        var asset = new SkillAsset
        {
            time = 0.5f,
            triggerPoints = [new SkillAssetTriggerPoint()],
            anims = [new SkillFeatureAnim { animName = "atk", animSpeedScale = 2f, crossFadeTime = 0.1f }],
            effects = [new SkillFeatureEffect { effectId = 12, posAnchor = SkillPosAnchor.AttakerHand, posAnchorOffset = new Vector3(1, 2, 3) }],
            luaFunctions = [new SkillFeatureLuaFunction { functionName = "Boom", functionParams = ["a", "b"] }],
            materials = [new SkillFeatureMaterial { changeType = SkillFeatureMaterial.ChangeType.Add }],
            hitEvents = [new SkillFeatureHitEvent { triggerMode = SkillFeatureHitEvent.Mode.One }],
            audioPlays = [new SkillFeatureAudioPlay { audioItem = "sfx/hit" }],
        };
        // Three different values, so a getter wired to the wrong distance fails instead of
        // matching by chance.
        var pos = new BattlePosCoreData { f2CDis = 1, b2FDis = 2, sideDis = 3 };
        // The entries set below become globals, which is how the script can name asset, actor, pos
        // and material without declaring them.
        var state = lua.lua!;
        state["asset"] = asset;
        state["actor"] = actor;
        state["pos"] = pos;
        // A material instance is made here for the Imposter, ForeachBlock and Terminate probes;
        // the hit-event instance is created by the script itself, through SkillFeatureInst.Create.
        state["material"] = SkillFeatureInst.Create(asset.materials[0], 0);
        // In check, an omitted want means the result must merely be non-nil, so members expected
        // to be null are compared with nil inside the probe and want is true. OriginIdx is
        // expected to be 3 because an origin of -1 gives the player index. CrossFadeTime is
        // rounded, since 0.1f widened to a double is not 0.1: about 1.00000001 + 0.5 floors to 1.
        // 'hit 50102 7' equals 5 * 10000 + 1 * 100 + 2 followed by 7. WarmUpLuaFuncs must call the
        // anchor delegate and then the animation delegate, because the last two log entries are
        // read.
        var failures = state.DoString("""
            local failed = {}
            local function check(name, f, want)
              local ok, got = pcall(f)
              if not ok then failed[#failed + 1] = name .. ': ' .. tostring(got)
              elseif want ~= nil and got ~= want then failed[#failed + 1] = name .. ': got ' .. tostring(got)
              elseif want == nil and got == nil then failed[#failed + 1] = name .. ': nil' end
            end
            local calls = {}
            local param = SkillPlayParam.New(3, { 1, 2 }, { 2 }, -1)
            -- the play parameters
            check('PlayerIdx', function() return param.PlayerIdx end, 3)
            check('OriginIdx', function() return param.OriginIdx end, 3)
            check('TargetIdxs', function() return #param.TargetIdxs end, 2)
            check('BehiterIdx', function() return #param.BehiterIdx end, 1)
            check('anim', function() param.anim = actor:GetComponent('Animator') return param.anim ~= nil end, true)
            check('defaultAnimSpeed', function() param.defaultAnimSpeed = 0.5 return param.defaultAnimSpeed end, 0.5)
            check('SkillId', function() param.SkillId = 9 return param.SkillId end, 9)
            check('IsIgnoreForceComplete', function() param.IsIgnoreForceComplete = true return param.IsIgnoreForceComplete end, true)
            -- the asset
            check('IsErrorIgnore', function() return asset:IsErrorIgnore(1) end, false)
            check('Time', function() return asset.Time end, 0.5)
            check('ForceCompleteTriggerData', function() return asset.ForceCompleteTriggerData end)
            check('IsForceComplete', function() return asset.IsForceComplete end, false)
            check('NeedSyncDir', function() return asset.NeedSyncDir end, false)
            check('SkillAsset.ForeachTriggerPoint', function() local n = 0 asset:ForeachTriggerPoint(function(p) n = n + 1 end) return n end, 1)
            local features = {}
            check('ForeachFeature', function() asset:ForeachFeature(function(f, i) features[#features + 1] = f end) return #features end, 6)
            check('Init', function() asset:Init() return true end, true)
            check('Dispose', function() asset:Dispose() return true end, true)
            -- the feature records and their enumerations
            local anim, effect, luaf, mat, hit, audio = features[1], features[2], features[3], features[4], features[5], features[6]
            check('AnimName', function() return anim.AnimName end, 'atk')
            check('AnimSpeedScale', function() return anim.AnimSpeedScale end, 2)
            check('CompleteImmediately', function() return anim.CompleteImmediately end, false)
            check('CrossFadeTime', function() return math.floor(anim.CrossFadeTime * 10 + 0.5) end, 1)
            check('EffectId', function() return effect.EffectId end, 12)
            check('Effect.PosAnchor', function() return effect.PosAnchor == SkillPosAnchor.AttakerHand end, true)
            check('Effect.PosAnchorOffset', function() return effect.PosAnchorOffset.z end, 3)
            check('EndEventComplete', function() return effect.EndEventComplete end, false)
            check('FunctionName', function() return luaf.FunctionName end, 'Boom')
            check('FunctionParams', function() return luaf.FunctionParams[2] end, 'b')
            check('Material', function() return mat.Material == nil end, true)
            check('GenType', function() return mat.GenType == SkillFeatureMaterial.GenerateType.OnSite end, true)
            check('ChgType', function() return mat.ChgType == SkillFeatureMaterial.ChangeType.Add end, true)
            check('CustomPos', function() return mat.CustomPos end, false)
            check('Material.PosAnchor', function() return mat.PosAnchor == SkillPosAnchor.EachRoot end, true)
            check('Material.PosAnchorOffset', function() return mat.PosAnchorOffset.x end, 0)
            check('TriggerMode', function() return hit.TriggerMode == SkillFeatureHitEvent.Mode.One end, true)
            check('AudioItem', function() return audio.AudioItem end, 'sfx/hit')
            check('SkillPosAnchor', function() return SkillPosAnchor.AtkerHandR == 14 and SkillPosAnchor.ZeroPoint == 13 end, true)
            check('Mode', function() return SkillFeatureHitEvent.Mode.Self end)
            check('ChangeType', function() return SkillFeatureMaterial.ChangeType.Replace end)
            -- the instances
            local inst
            check('Create', function() inst = SkillFeatureInst.Create(hit, 4) return inst ~= nil end, true)
            check('Index', function() return inst.Index end, 4)
            check('player', function() return inst.player == nil end, true)
            check('Start', function() inst:Start() return true end, true)
            check('Terminate', function() inst:Terminate() return true end, true)
            check('ThrowTrigger', function() inst:ThrowTrigger('nowhere', param) return true end, true)
            check('TriggerEnd', function() inst:TriggerEnd() return true end, true)
            check('Imposter', function() return material.Imposter == nil end, true)
            check('ForeachBlock', function() material:ForeachBlock(function(b) end) return true end, true)
            check('Material.Terminate', function() material:Terminate() return true end, true)
            -- the battle records
            check('F2CDis', function() return pos.F2CDis end, 1)
            check('B2FDis', function() return pos.B2FDis end, 2)
            check('SideDis', function() return pos.SideDis end, 3)
            check('BattleDataLinker', function() local l = BattleDataLinker.New() l.data = 'x' return l.data end, 'x')
            -- the manager and its script delegates
            check('IsExisted', function() return SkillManager.IsExisted end, true)
            local m
            check('Singleton', function() m = SkillManager.Singleton() return m ~= nil end, true)
            check('Register', function() m:Register('none') return true end, true)
            check('CheckRegistered', function() return m:CheckRegistered('none') end, false)
            check('GetAsset', function() return m:GetAsset('none') == nil end, true)
            check('Unregister', function() m:Unregister('none') return true end, true)
            check('UnloadUnusedRef', function() m:UnloadUnusedRef() return true end, true)
            check('GetAnchorPosDel', function()
              SkillManager.GetAnchorPosDel = function(p, kind, list) calls[#calls + 1] = 'anchor ' .. kind list:Add(actor.Transform) return true end
              return SkillManager.GetAnchorPosDel ~= nil end, true)
            check('PlayAnimDel', function() SkillManager.PlayAnimDel = function(a, name) calls[#calls + 1] = 'anim ' .. tostring(name) end return true end, true)
            check('PlayCompleteDel', function() SkillManager.PlayCompleteDel = function(p) calls[#calls + 1] = 'complete' end return true end, true)
            check('HitEventDel', function() SkillManager.HitEventDel = function(a, b) calls[#calls + 1] = 'hit ' .. a .. ' ' .. b end return true end, true)
            check('BeginFlyerPathDel', function() SkillManager.BeginFlyerPathDel = function(path, p, i) end return SkillManager.BeginFlyerPathDel ~= nil end, true)
            check('GetVirtualCameraDel', function() SkillManager.GetVirtualCameraDel = function() return nil end return SkillManager.GetVirtualCameraDel ~= nil end, true)
            check('GetGameObjectByIndexDel', function() SkillManager.GetGameObjectByIndexDel = function(i) return actor end return true end, true)
            check('GetGameObjectByIndex', function() return SkillManager.GetGameObjectByIndex(2) == actor end, true)
            check('TriggerSkillEvent', function() SkillManager.TriggerSkillEvent(5, 1, 2, 7) return calls[#calls] end, 'hit 50102 7')
            check('WarmUpLuaFuncs', function() SkillManager.WarmUpLuaFuncs() return calls[#calls - 1] .. '/' .. calls[#calls] end, 'anchor -1/anim nil')
            check('BattleLuaFunction', function() BattleLuaFunction = {} return SkillManager.BattleLuaFunction ~= nil end, true)
            -- the player
            local player
            check('GetOrCreate', function() player = SkillAssetPlayer.GetOrCreate(actor) return player ~= nil end, true)
            check('Play', function() return player:Play(asset, param) end, true)
            check('Player.ForeachTriggerPoint', function() local n = 0 player:ForeachTriggerPoint(function(p) n = n + 1 end) return n end, 1)
            check('OnTriggerPoint', function() player:OnTriggerPoint('Start', nil, nil) return true end, true)
            check('Stop', function() player:Stop() return true end, true)
            return failed
            """)[0];
        // DoString returns the script's results as an array; element 0 is the failed table, whose
        // values are messages such as "Time: got 1".
        var rows = ((LuaTable)failures!).Entries().Select(e => (string)e.Value!).ToArray();
        // Comparing the whole list, not its count, puts the messages of the failing probes into
        // the assertion output.
        Assert.Empty(rows);
        // The script reaches the manager only through its static members, so this is the one place
        // the local is read.
        Assert.NotNull(manager);
    }
}
