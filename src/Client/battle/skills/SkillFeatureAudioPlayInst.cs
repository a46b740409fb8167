using System.Collections;
using Engine.Core;
using Engine.Scripting;

namespace Game;

/// <summary>Plays the feature's sound as a two-dimensional effect through the game's audio front end; throws nothing.</summary>
[LuaClass]
public class SkillFeatureAudioPlayInst : SkillFeatureInst
{
    [LuaHide]
    public SkillFeatureAudioPlayInst(SkillFeatureAudioPlay feature, int index) : base(feature, index) { }

    [LuaHide]
    public override void performTrigger(SkillFeatureInst? source, SkillPlayParam param)
    {
        string item = ((SkillFeatureAudioPlay)data).audioItem;
        if (string.IsNullOrEmpty(item)) return;
        var audio = AudioManager.Singleton();
        if (EngineObject.IsAlive(audio)) audio.PlayEffect(item);
    }

    /// <summary>Loads the framework sound asset at <paramref name="path"/> and plays it; the routine ends once the load has answered.</summary>
    [LuaHide]
    public IEnumerator previewPlay(string path)
    {
        bool answered = false;
        ResManager.LoadObject(path, typeof(Tavrin.AudioItem), (obj, error) =>
        {
            answered = true;
            if (!string.IsNullOrEmpty(error))
            {
                Log.Error(string.Format("PlayEffect ERROR Path={0},error={1}", path, error));
                return;
            }
            if (obj is Tavrin.AudioItem audioItem) Tavrin.AudioManager.Play(audioItem);
        });
        while (!answered) yield return null;
    }
}
