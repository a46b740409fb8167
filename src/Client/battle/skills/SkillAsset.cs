using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>
/// One authored skill presentation: its trigger points and nine feature arrays. The array order
/// (animations, effects, flyers, camera effects, camera animations, script calls, materials, hit
/// events, sounds) is the order of every visit and of instance creation. A missing array counts as
/// empty. <see cref="Init"/> and <see cref="Dispose"/> bracket the features' preparation.
/// </summary>
[LuaClass]
public sealed class SkillAsset : EngineObject
{
    [LuaHide] public float time;
    [LuaHide] public bool needSyncDir;
    [LuaHide] public bool isForceComplete;
    [LuaHide] public SkillAnimTriggerData forceCompleteTriggerData = new();
    [LuaHide] public SkillAssetTriggerPoint[]? triggerPoints;
    [LuaHide] public SkillFeatureAnim[]? anims;
    [LuaHide] public SkillFeatureEffect[]? effects;
    [LuaHide] public SkillFeatureFlyer[]? flyers;
    [LuaHide] public SkillFeatureCameraEffect[]? cameraEffects;
    [LuaHide] public SkillFeatureCameraAnim[]? cameraAnims;
    [LuaHide] public SkillFeatureLuaFunction[]? luaFunctions;
    [LuaHide] public SkillFeatureMaterial[]? materials;
    [LuaHide] public SkillFeatureHitEvent[]? hitEvents;
    [LuaHide] public SkillFeatureAudioPlay[]? audioPlays;
    [LuaHide] public string animName = "";
    [LuaHide] public int errorIgnore;

    /// <summary>Minimum play time in seconds; 0 or less means none.</summary>
    public float Time => time;

    public SkillAnimTriggerData ForceCompleteTriggerData => forceCompleteTriggerData;

    public bool IsForceComplete => isForceComplete;

    public bool NeedSyncDir => needSyncDir;

    /// <summary>Whether bit <c>errId &amp; 31</c> of <see cref="errorIgnore"/> is set.</summary>
    public bool IsErrorIgnore(int errId) => (errorIgnore & (1 << (errId & 31))) != 0;

    /// <summary>The asset's own points in order, then each feature's throw points in feature order.</summary>
    public void ForeachTriggerPoint(Action<SkillAssetTriggerPoint> action)
    {
        if (triggerPoints is not null)
            foreach (var point in triggerPoints)
                if (point is not null) action(point);
        ForeachFeature((feature, _) => feature.ForeachThrowTriggerPoint(action));
    }

    /// <summary>Every feature in the nine-array order, with its index within its own array.</summary>
    public void ForeachFeature(Action<SkillFeature, int> action)
    {
        Visit(anims, action);
        Visit(effects, action);
        Visit(flyers, action);
        Visit(cameraEffects, action);
        Visit(cameraAnims, action);
        Visit(luaFunctions, action);
        Visit(materials, action);
        Visit(hitEvents, action);
        Visit(audioPlays, action);
    }

    /// <summary>Starts every feature's preparation.</summary>
    public void Init() => ForeachFeature((feature, _) => feature.OnInit());

    /// <summary>Gives back what every feature's preparation took.</summary>
    public void Dispose() => ForeachFeature((feature, _) => feature.OnDispose());

    private static void Visit(SkillFeature?[]? features, Action<SkillFeature, int> action)
    {
        if (features is null) return;
        for (int i = 0; i < features.Length; i++)
            if (features[i] is { } feature) action(feature, i);
    }
}
