/*
 * Tracks one level's lightmaps through loading, registration and removal. OnEnable starts Load,
 * whose queued callbacks count finished textures while Check waits for the full count, then
 * Register and PointRenderers run in that order, because renderers need the indices Register
 * assigns. OnDisable and OnDestroy both end in Unregister. The static list of registered levels
 * lets a removal correct the indices of the others.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Vitrel;

namespace Game;

/// <summary>
/// Puts a level's lightmaps back: loads its key-referenced textures one queue job at a time, appends
/// them to the scene-wide lightmap list while the level is enabled and points the level's renderers
/// at them; disabling the level takes out exactly the entries it appended, and every level still
/// registered then repoints its renderers to where its entries moved.
/// </summary>
public sealed class LightMapRestore : Behaviour
{
    public enum State { Unloaded = 0, Loading = 1, Loaded = 2 }

    [Serializable]
    public class LightmapTex
    {
        public UnreferenceTexturelField asset = new();
        [NonSerialized] public Texture2D? texture;
        /// <summary>
        /// Position in the scene-wide list, valid only while registered; -1 otherwise.
        /// </summary>
        [NonSerialized] public int lightmapDataIndex = -1;
        /// <summary>
        /// The very object appended to the scene list, kept so that it can be found again after the
        /// list shifts.
        /// </summary>
        [NonSerialized] internal LightmapData? entry;
    }

    [Serializable]
    public class RendererData
    {
        public Renderer? renderer;
        public Vector4 scaleOffset = new(1, 1, 0, 0);
        /// <summary>
        /// Index into this level's lightmaps array, not into the scene-wide list.
        /// </summary>
        public int index;
    }

    private static readonly List<LightMapRestore> s_registered = new();

    public LightmapTex[] lightmaps = [];
    public RendererData[] renderers = [];
    [NonSerialized] public State state = State.Unloaded;
    /// <summary>
    /// Guards Register against appending twice and makes the second Unregister, from OnDestroy
    /// after OnDisable, do nothing.
    /// </summary>
    [NonSerialized] public bool hasSetToLmData;
    [NonSerialized] private int loaded;
    [NonSerialized] private Routine? check;

    protected override void Start()
    {
        foreach (var r in renderers)
            if (IsAlive(r.renderer)) r.renderer!.LightmapScaleOffset = r.scaleOffset;
    }

    protected override void OnEnable()
    {
        if (state == State.Loaded)
        {
            Register();
            PointRenderers();
        }
        else if (state == State.Unloaded) StartRoutine(Load());
        // Re-enabled while loading: the check stopped with the object, so it starts again.
        else if (check is null || check.IsDone) check = StartRoutine(Check());
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    private IEnumerator Load()
    {
        if (state != State.Unloaded) yield break;
        state = State.Loading;
        loaded = 0;
        foreach (var entry in lightmaps)
        {
            var e = entry;
            AsyncQueue.ExeAsync(() => e.asset.GetAsset(tex =>
            {
                e.texture = tex;
                // Counts answers, not successes: a null texture counts too, otherwise Check would
                // wait forever.
                loaded++;
                AsyncQueue.AsyncComplete();
            }));
        }
        check = StartRoutine(Check());
        yield return check;
    }

    private IEnumerator Check()
    {
        while (loaded < lightmaps.Length) yield return null;
        if (state != State.Loading) yield break;
        state = State.Loaded;
        // A level that finishes loading while disabled registers nothing here; its next OnEnable
        // finds Loaded and does it.
        if (!IsActiveAndEnabled) yield break;
        Register();
        PointRenderers();
    }

    private void Register()
    {
        if (state != State.Loaded || hasSetToLmData) return;
        var list = new List<LightmapData>(LightmapSettings.Lightmaps);
        foreach (var e in lightmaps)
        {
            // An entry is added even for a null texture, so the order still matches the lightmaps
            // array.
            e.entry = new LightmapData { LightmapColor = e.texture };
            // Taken before the Add: with 3 entries already in the list, this level's first two get
            // 3 and 4.
            e.lightmapDataIndex = list.Count;
            list.Add(e.entry);
        }
        LightmapSettings.Lightmaps = list.ToArray();
        LightmapSettings.LightmapsMode = LightmapsMode.NonDirectional;
        hasSetToLmData = true;
        s_registered.Add(this);
    }

    private void PointRenderers()
    {
        if (!hasSetToLmData) return;
        foreach (var r in renderers)
        {
            // The unsigned cast turns a negative index into a huge number, so one comparison
            // rejects both ends.
            if ((uint)r.index >= (uint)lightmaps.Length || !IsAlive(r.renderer)) continue;
            r.renderer!.LightmapIndex = lightmaps[r.index].lightmapDataIndex;
        }
    }

    private void Unregister()
    {
        if (!hasSetToLmData) return;
        // Compares by identity, so another level's entry with the same texture is kept.
        var own = new HashSet<LightmapData>(ReferenceEqualityComparer.Instance);
        foreach (var e in lightmaps)
        {
            if (e.entry is not null) own.Add(e.entry);
            e.entry = null;
            e.lightmapDataIndex = -1;
        }
        var list = LightmapSettings.Lightmaps.Where(d => !own.Contains(d)).ToArray();
        LightmapSettings.Lightmaps = list;
        hasSetToLmData = false;
        s_registered.Remove(this);
        s_registered.RemoveAll(r => !IsAlive(r));
        // If the list was A0, A1, B0 and A leaves, B0 moves from 2 to 0 and B's renderers are
        // pointed at 0.
        foreach (var other in s_registered) other.Repoint(list);
    }

    private void Repoint(LightmapData[] list)
    {
        foreach (var e in lightmaps)
            e.lightmapDataIndex = e.entry is null ? -1 : Array.IndexOf(list, e.entry);
        PointRenderers();
    }
}
