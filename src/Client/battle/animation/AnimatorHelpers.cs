using System.Collections;
using Engine.Animation;
using Engine.Core;

namespace Game;

/// <summary>Base clip to replacement clip, authored as an asset.</summary>
[Engine.Scripting.LuaClass]
public sealed class AnimationClipPairs : EngineObject
{
    public Vitrel.SerializableDictionary<AnimationClip, AnimationClip> pairs = new();

    public AnimationClip? GetValClip(AnimationClip keyClip) =>
        keyClip is not null && pairs.TryGetValue(keyClip, out var v) ? v : null;
}

/// <summary>
/// Swaps the model animator's clips for the replacements a clip table lists, on an override
/// controller of its own, without touching the state machine; disabling it puts the overrides
/// it found back.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class AnimatorClipOverride : Behaviour
{
    public Animator? animator;
    public AnimatorOverrideController? controler;
    public List<KeyValuePair<AnimationClip, AnimationClip?>> originalOverrides = new();
    public List<KeyValuePair<AnimationClip, AnimationClip?>> dataOverrides = new();
    public AnimationClipPairs? overrideData;

    protected override void Awake()
    {
        originalOverrides = ListPool<KeyValuePair<AnimationClip, AnimationClip?>>.Get();
        dataOverrides = ListPool<KeyValuePair<AnimationClip, AnimationClip?>>.Get();
        animator = GetComponent<Animator>();
        if (!animator) return;
        var current = animator!.RuntimeAnimatorController;
        controler = new AnimatorOverrideController(current);
        if (current is AnimatorOverrideController earlier)
        {
            // Over an override controller: keep its overrides, on the clips it was made over.
            controler.RuntimeAnimatorController = earlier.RuntimeAnimatorController;
            originalOverrides.AddRange(earlier.GetOverrides());
            controler.ApplyOverrides(originalOverrides);
        }
        else
        {
            originalOverrides.AddRange(controler.GetOverrides());
        }
        animator.RuntimeAnimatorController = controler;
    }

    protected override void OnEnable()
    {
        if (overrideData) Apply();
    }

    protected override void OnDisable() => controler?.ApplyOverrides(originalOverrides);

    protected override void OnDestroy()
    {
        originalOverrides.Clear();
        dataOverrides.Clear();
        ListPool<KeyValuePair<AnimationClip, AnimationClip?>>.Release(originalOverrides);
        ListPool<KeyValuePair<AnimationClip, AnimationClip?>>.Release(dataOverrides);
    }

    public void SetOverrideData(AnimationClipPairs? data)
    {
        if (ReferenceEquals(data, overrideData)) return;
        overrideData = data;
        if (!overrideData) controler?.ApplyOverrides(originalOverrides);
        else Apply();
    }

    public AnimationClipPairs? GetOverrideData() => overrideData;

    private void Apply()
    {
        if (controler is null) return;
        foreach (var pair in originalOverrides)
        {
            var replacement = overrideData!.GetValClip(pair.Key);
            dataOverrides.Add(replacement is not null ? new(pair.Key, replacement) : pair);
        }
        controler.ApplyOverrides(dataOverrides);
        dataOverrides.Clear();
    }
}

/// <summary>The framework's animator follower with a source setter for scripts.</summary>
[Engine.Scripting.LuaClass]
public sealed class AnimatorSynchronizer : Tavrin.AnimatorSynchronizer
{
    public void SourceAnimator(Animator? animator) => source = animator;
}

/// <summary>Cycles a legacy animation component through its clips, picking the next one at random by weight.</summary>
[Engine.Scripting.LuaClass]
public sealed class AnimationSwitcher : Behaviour
{
    public AnimationClip[] clips = Array.Empty<AnimationClip>();
    public float[] weights = Array.Empty<float>();
    public AnimationPlayer? animationCom;

    protected override void Awake()
    {
        animationCom = GetComponent<AnimationPlayer>();
        if (!animationCom) return;
        for (int i = 0; i < clips.Length; i++)
            if (clips[i] is not null) animationCom!.AddClip(clips[i], i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void Start() => Play(0);

    public void Play(int index)
    {
        if (!animationCom || index < 0 || index >= clips.Length || clips[index] is null) return;
        animationCom!.CrossFade(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        StartRoutine(WaitNext(clips[index].Length));
    }

    private IEnumerator WaitNext(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        int next = Pick(weights, clips.Length, Rng.Range(0f, Total(weights, clips.Length)));
        if (next >= 0) Play(next);
    }

    // Weights past the clips are ignored; a clip without a weight counts 0.
    private static float Total(float[] w, int clipCount)
    {
        float sum = 0f;
        for (int i = 0; i < clipCount; i++) sum += i < w.Length ? w[i] : 0f;
        return sum;
    }

    /// <summary>The first index whose running sum of weights is greater than the draw; -1 when none is.</summary>
    internal static int Pick(float[] w, int clipCount, float draw)
    {
        float sum = 0f;
        for (int i = 0; i < clipCount; i++)
        {
            sum += i < w.Length ? w[i] : 0f;
            if (sum > draw) return i;
        }
        return -1;
    }
}

/// <summary>Editor-side settings for preparing clip tables; nothing uses it while the game runs.</summary>
[Engine.Scripting.LuaClass]
public sealed class AnimatorClipFormat : EngineObject
{
    public string keyName = "";
    public string formatFolder = "";
    public string originFolder = "";
    public string[] animFolders = Array.Empty<string>();
    public string originPath = "Assets/Game/RunTimeRes/actor/role";
    public string piaodaiPath = "Assets/Game/Res/actor/role";
    public string commonPath = "Assets/Game/Res/actor/public";
    public Dictionary<string, AnimationClip> cacheList = new();
    public List<AnimationClipPairs> pairsList = new();
    public List<AnimationClipPairs> originList = new();
    public List<string> pathList = new();
}
