/*
 * Runs a buff asset's stages on one actor, one BuffInstance for each played key, and takes their
 * traces away again. Play(key) soft-stops the key's earlier instance, gathers the matching stages
 * and hands them to a new instance, whose one-shot parts hold handles on its WaitJob. When that
 * job is done, the instance reverts itself and calls the finish callback; a continuous part
 * empties the job instead, so the instance lasts until a Stop or Remove. Remove runs
 * OnRemoveAction once the instances are reverted, at once or through a shared job, and BuffManager
 * relies on that to give the asset back.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Maths;
using Tavrin;

namespace Game;

/// <summary>
/// Plays a buff asset's stage keys on one actor: each key runs as one instance that finishes when
/// its one-shot parts have ended, or stays on while a part is continuous.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class BuffPlayer : IDisposable
{
    /// <summary>The stages of one played key.</summary>
    public sealed class BuffInstance
    {
        public GameObject gameObject;
        public Animator? animator;
        /// <summary>
        /// Speed read at construction. PlayAnim scales from it, so scales do not build up between
        /// stages: 1.2 at scale 0.5 gives 0.6, and a next stage at scale 2 gives 2.4, not 1.2.
        /// </summary>
        public float defaultAnimSpeed;
        public AnimatorEventHandler? animEndEvent;
        public HashSet<GameObject> effects = new();
        /// <summary>
        /// Null unless Stop was given an asset; Revert undoes renderer effects only when it is set.
        /// </summary>
        public BuffAsset? buffAsset;
        public WaitJob waitJob = new("waitJob");

        public BuffInstance(GameObject actor)
        {
            gameObject = actor;
            // The actor's own animator wins over one in its children. With neither, only animation
            // stages are skipped.
            animator = actor.GetComponent<Animator>() ?? actor.GetComponentInChildren<Animator>(true);
            if (animator) defaultAnimSpeed = animator!.Speed;
            else Log.Error("未找到动画机");
        }

        internal void Play(List<BuffStage> stages, Action? onFinished)
        {
            if (stages.Count == 0) return;
            bool continuous = false;
            // The callbacks below capture this local, not the field, because Revert puts a new job
            // in the field and a late end must not count against that one.
            var job = waitJob;
            foreach (var stage in stages)
            {
                if (stage.hasRendererEffect) continuous |= PlayRendererEffects(stage, job);
                if (stage.hasEffect) continuous |= PlayEffect(stage, job);
                if (stage.hasAnim) PlayAnim(stage, job);
            }
            // One continuous part keeps the whole key on: a one-shot animation beside an effect
            // without an "end" event loses its handle here, so its end no longer finishes the
            // instance.
            if (continuous) job.Clear();
            job.Start();
            // Nothing is left to wait for, so no finish callback is attached and onFinished is not
            // called.
            if (job.Done) return;
            job.OnDone += () =>
            {
                // Passes the field on unchanged, so an asset set by a soft removal during the run
                // still reaches Revert.
                Stop(false, null, buffAsset);
                // The job's later callbacks (a soft removal waiting on this instance) run even when the script's fails.
                Guarded(onFinished);
            };
        }

        private bool PlayRendererEffects(BuffStage stage, WaitJob job)
        {
            var data = stage.rendererEffectData;
            var list = ListPool<RendererEffect>.Get();
            foreach (var fx in gameObject.GetComponentsInChildren<RendererEffect>(false))
                if (fx.IsActiveAndEnabled) list.Add(fx);
            bool continuous;
            // Only a loaded clip that does not loop has an end to wait for. An empty name, a clip
            // not in the pool or a looping one makes the stage continuous.
            if (!string.IsNullOrEmpty(data.animationClipName)
                && ResourcePool<AnimationClip>.Instance.Get(data.animationClipName, out var clip, false)
                && clip!.WrapMode != WrapMode.Loop)
            {
                // One handle serves all the effects, so the first one to call back releases it.
                int handle = job.Add();
                foreach (var fx in list) fx.Play(data, _ => job.Remove(handle));
                continuous = false;
            }
            else
            {
                foreach (var fx in list) fx.Play(data);
                continuous = true;
            }
            ListPool<RendererEffect>.Release(list);
            return continuous;
        }

        private bool PlayEffect(BuffStage stage, WaitJob job)
        {
            var parent = BuffManager.Anchor(stage.anchorType, gameObject);
            if (!EngineObject.IsAlive(parent)) return false;
            var obj = GameObjectPool.Singleton()?.Get(ResManager.EffectIdToAssetId(stage.effectId), parent!.Transform, true);
            if (!EngineObject.IsAlive(obj)) return false;
            effects.Add(obj!);
            var te = obj!.GetComponent<TimeEvent>();
            // Without an "end" event nothing would ever release a handle, so such an effect counts
            // as continuous.
            if (te && te!.HasEvent("end"))
            {
                int handle = job.Add();
                te.del = (key, _) => { if (key == "end") job.Remove(handle); };
                return false;
            }
            return true;
        }

        private void PlayAnim(BuffStage stage, WaitJob job)
        {
            if (!animator) return;
            // Taken before the script runs and given back if it fails; otherwise the job would
            // wait for an end event that has no listener.
            int handle = job.Add();
            animator!.Speed = defaultAnimSpeed * stage.animSpeedScale;
            if (!BuffManager.PlayAnim(animator, stage.animName))
            {
                animator.Speed = defaultAnimSpeed;
                job.Remove(handle);
                return;
            }
            var anim = animator;
            AnimatorEventHandler? handler = null;
            handler = (param, _) =>
            {
                if (param != stage.animName) return;
                anim.Speed = defaultAnimSpeed;
                job.Remove(handle);
                anim.UnlistenEvent("end", handler!);
                // Removing the handle may already have run Revert, or a later stage may have
                // stored its own handler, so only this handler is cleared.
                if (animEndEvent == handler) animEndEvent = null;
            };
            animEndEvent = anim.ListenEvent("end", handler);
        }

        /// <summary>
        /// Reverts now when forced or when nothing is running; otherwise lets the one-shot parts
        /// run out first and holds a handle on waitForDone until then.
        /// </summary>
        internal void Stop(bool isForce, WaitJob? waitForDone, BuffAsset? asset)
        {
            buffAsset = asset;
            if (isForce || waitJob.Done)
            {
                Revert();
                return;
            }
            int handle = waitForDone?.Add() ?? -1;
            waitJob.OnDone += () =>
            {
                Revert();
                waitForDone?.Remove(handle);
            };
        }

        private void Revert()
        {
            foreach (var obj in effects) GameObjectPool.Singleton()?.Release(obj);
            // Revert can run twice for one run, from the finish callback and from a waiting Stop;
            // emptying the set keeps an object from being released twice.
            effects.Clear();
            if (buffAsset)
            {
                var list = ListPool<RendererEffect>.Get();
                foreach (var fx in gameObject.GetComponentsInChildren<RendererEffect>(false))
                    if (fx.IsActiveAndEnabled) list.Add(fx);
                buffAsset!.ForeachStage(stage =>
                {
                    if (!stage.hasRendererEffect) return;
                    foreach (var fx in list) fx.Revert(false);
                });
                ListPool<RendererEffect>.Release(list);
            }
            if (animEndEvent is not null)
            {
                if (animator)
                {
                    animator!.Speed = defaultAnimSpeed;
                    animator.UnlistenEvent("end", animEndEvent);
                }
                animEndEvent = null;
            }
            // A fresh job: removals still held by parts of the old run cannot reach it.
            waitJob.Clear();
            waitJob = new WaitJob("waitJob");
            // Started without handles, so a later Stop has nothing to wait for.
            waitJob.Start();
        }
    }

    public GameObject gameObject { get; set; }
    public BuffAsset buffAsset { get; set; }
    public Action? OnRemoveAction { get; set; }
    /// <summary>
    /// A finished instance keeps its entry; in this class only Stop(string) takes one out, and both
    /// IsPlaying methods answer from the entries.
    /// </summary>
    public Dictionary<string, BuffInstance> buffInstances = new();

    public BuffPlayer(GameObject gameObject, BuffAsset buffAsset)
    {
        this.gameObject = gameObject;
        this.buffAsset = buffAsset;
    }

    public void Play(string stageKey, Action? OnFinished = null)
    {
        Stop(stageKey);
        var instance = new BuffInstance(gameObject);
        var list = ListPool<BuffStage>.Get();
        buffAsset.GetStages(stageKey, list);
        instance.Play(list, OnFinished);
        buffInstances[stageKey] = instance;
        // The list can go back at once because the instance's callbacks capture single stages, not
        // the list.
        ListPool<BuffStage>.Release(list);
    }

    public void Stop(string stageKey)
    {
        if (!buffInstances.TryGetValue(stageKey, out var instance)) return;
        instance.Stop(false, null, null);
        buffInstances.Remove(stageKey);
    }

    public void Stop()
    {
        foreach (var instance in buffInstances.Values) instance.Stop(false, null, null);
    }

    public bool IsPlaying() => buffInstances.Count > 0;

    public bool IsPlaying(string stageKey) => buffInstances.ContainsKey(stageKey);

    public bool HasStage(string key) => buffAsset.GetStage(key) is not null;

    public void Remove(bool isForce = false)
    {
        if (buffInstances.Count == 0)
        {
            RunRemoveAction();
            return;
        }
        if (isForce)
        {
            foreach (var instance in buffInstances.Values) instance.Stop(true, null, null);
            RunRemoveAction();
            return;
        }
        // Each instance still running adds a handle before the job starts, so the remove action
        // waits for the slowest one.
        var all = new WaitJob("waitForAllBuff");
        foreach (var instance in buffInstances.Values) instance.Stop(false, all, buffAsset);
        all.Start();
        if (all.Done) RunRemoveAction();
        else all.OnDone += RunRemoveAction;
    }

    // Every handler runs, each on its own: a failing script handler does not keep the manager's
    // handler from giving the asset back.
    private void RunRemoveAction()
    {
        if (OnRemoveAction is not { } action) return;
        // The invocation list is a fixed array, so a handler may take itself off OnRemoveAction
        // while this loop runs, as the manager's does.
        foreach (var d in action.GetInvocationList()) Guarded((Action)d);
    }

    private static void Guarded(Action? action)
    {
        if (action is null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public void Dispose() => Log.Error("回收Player");
}
