/*
 * Plays effects and sounds when an animation event fires, by matching the event's text against two
 * serialized tables. OnEvent hands the key first to the effect table, which requests a pooled
 * object per match and finishes in Adopt once the pool answers, then to the sound table. Since an
 * answer may come late, the behaviour mirrors its enabled and destroyed state into the effect
 * table, where Adopt reads it. An adopted object gets a GameObjectAutoDestroy tag, which later
 * ends its use.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Particles;

namespace Game;

/// <summary>
/// Receives the animation events of a model's clips: spawns the pooled effects and plays the
/// sounds keyed by the event's text.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class AnimationEventHandler : Behaviour
{
    public AnimationEventEffect effects = new();
    public AnimationEventAudio audios = new();
    public Transform? cacheTran;

    protected override void Awake()
    {
        cacheTran = Transform;
        effects.OnAwake(cacheTran);
    }

    protected override void OnEnable() => effects.SetEnabled(true);

    protected override void OnDisable() => effects.SetEnabled(false);

    protected override void OnDestroy() => effects.SetDestroyed();

    /// <summary>The entry the authored events of the model's clips call, with the event's text.</summary>
    public void OnEvent(string eveKey)
    {
        if (!IsActiveAndEnabled) return;
        effects.OnEffect(eveKey);
        audios.OnAudio(eveKey, cacheTran);
    }
}

/// <summary>The effect table of an animation event handler.</summary>
[Serializable]
public sealed class AnimationEventEffect
{
    [Serializable]
    public sealed class Data
    {
        public string key = "";
        public int effectId;
        public Transform? parent;
        /// <summary>
        /// When true, the effect also ends once the model's animator enters a state other than
        /// "idle"; when false, that state change leaves it running.
        /// </summary>
        public bool stateEnd = true;
    }

    public Data[] data = Array.Empty<Data>();
    public bool destroyed;
    public bool enabled;
    public Transform? cacheTran;
    public Animator? cacheAnim;

    public void OnAwake(Transform tran)
    {
        cacheTran = tran;
        cacheAnim = tran.GetComponent<Animator>();
    }

    public void SetEnabled(bool b) => enabled = b;

    public void SetDestroyed() => destroyed = true;

    public void OnEffect(string eveKey)
    {
        // The loop goes on after a match, so entries sharing a key all play and one event can
        // spawn several effects.
        foreach (var d in data)
            if (d.key == eveKey) Play(d);
    }

    private void Play(Data d)
    {
        var parent = EngineObject.IsAlive(d.parent) ? d.parent : cacheTran;
        float asked = Time.ScaledTime;
        var pool = GameObjectPool.Singleton();
        if (!EngineObject.IsAlive(pool)) return;
        pool!.AsyncGet(ResManager.EffectIdToAssetId(d.effectId), obj => Adopt(d, parent, asked, obj), false);
    }

    private void Adopt(Data d, Transform? parent, float asked, GameObject? obj)
    {
        if (!EngineObject.IsAlive(obj)) return;
        // The model may have been disabled or destroyed, or the parent lost or hidden, while the
        // pool was loading; the object then goes back unused.
        if (destroyed || !enabled || !EngineObject.IsAlive(parent) || !parent!.GameObject.ActiveInHierarchy)
        {
            GameObjectPool.Singleton()?.Release(obj);
            return;
        }
        // Asked at 10.0 and delivered at 10.25 gives a lag of 0.25 s, which the effect skips to
        // stay in step with the animation; an immediate answer gives 0 and skips nothing.
        float lag = Time.ScaledTime - asked;
        if (lag > 0f) FastForward(obj!, lag);
        var t = obj!.Transform;
        t.SetParent(parent, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        // Destroying this tag is what gives the object back to the pool, so each use adds a new
        // one.
        var tag = obj.AddComponent<GameObjectAutoDestroy>();
        tag.EnableTimeEventEnd();
        if (d.stateEnd) tag.EnableAnimatorEnter(cacheAnim);
    }

    /// <summary>Starts an effect that arrived late as far into its run as the time it lost.</summary>
    internal static void FastForward(GameObject obj, float lag)
    {
        foreach (var ps in obj.GetComponentsInChildren<ParticleSystem>())
        {
            if (!ps.GameObject.ActiveInHierarchy) continue;
            ps.Simulate(lag, false, true);
            ps.Play();
        }
        foreach (var anim in obj.GetComponentsInChildren<AnimationPlayer>())
        {
            var clip = anim.Clip;
            if (clip is null) continue;
            var state = anim[clip.Name];
            if (state is not null) state.Time = lag;
        }
    }
}

/// <summary>The sound table of an animation event handler.</summary>
[Serializable]
public sealed class AnimationEventAudio
{
    [Serializable]
    public sealed class Data
    {
        public string key = "";
        public string path = "";
    }

    public Data[] data = Array.Empty<Data>();

    public void OnAudio(string eveKey, Transform? pos)
    {
        var front = AudioManager.Singleton();
        if (!EngineObject.IsAlive(front)) return;
        foreach (var d in data)
            if (d.key == eveKey) front!.playEffectInternal(d.path, pos, null);
    }
}
