/*
 * Manages a table of keyed effects, each entry holding at most one pooled object under its parent.
 * Refresh sends the load request for an entry that is both dirty and visible, and OnLoaded later
 * adopts the answer or returns it to the pool. The dirty flag and the effect id link the two:
 * calls that alter an entry during a load change one of them, and OnLoaded compares both before it
 * adopts anything. Hidden entries stay dirty and load when they are first shown.
 */
using System.Numerics;
using Engine.Core;
using Tavrin;

namespace Game;

/// <summary>
/// Keyed pooled effects hung on a model: loaded when visible, and changed, hidden, shown or
/// dropped from Lua by key. Late or overtaken pool answers go straight back to the pool, so an
/// entry never holds two objects.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class EffectAttacher : Behaviour
{
    [Serializable]
    public sealed class Data
    {
        public string key = "";
        public int effectId;
        public Transform? parent;
        public bool visible = true;
        public Vector3 offset;
        public GameObject? obj;
        /// <summary>
        /// True while the entry still needs a load request. Refresh clears it when the request goes
        /// out, not when the object arrives, so a loading entry is already not dirty.
        /// </summary>
        public bool dirty = true;
        public bool defaultVisble = true;
    }

    public Data[] m_Data = Array.Empty<Data>();
    public bool m_Destroyed;
    public bool m_FreeLoad = true;
    public EffectLevelFilter.LevelType m_FixedLevel = EffectLevelFilter.LevelType.None;

    public EffectLevelFilter.LevelType FixedLevel
    {
        get => m_FixedLevel;
        // Reaches the objects already held; those still loading get the level in OnLoaded.
        set
        {
            if (m_FixedLevel == value) return;
            m_FixedLevel = value;
            foreach (var d in m_Data)
            {
                if (!IsAlive(d.obj)) continue;
                var filter = d.obj!.GetComponent<EffectLevelFilter>();
                if (filter) filter!.FixedLevel = value;
            }
        }
    }

    protected override void Awake()
    {
        // Taken before Start and later visibility calls, so ClearAllData can restore the authored
        // value.
        foreach (var d in m_Data) d.defaultVisble = d.visible;
    }

    protected override void Start()
    {
        foreach (var d in m_Data) Refresh(d);
    }

    protected override void OnDestroy() => m_Destroyed = true;

    public void ChangeData(string key, int effectId)
    {
        foreach (var d in m_Data)
        {
            // An entry that already has this id keeps its object and is not reloaded. An id of 0
            // or less empties the entry, because Refresh then releases without requesting.
            if (d.key != key || d.effectId == effectId) continue;
            ReleaseObj(d);
            d.dirty = true;
            d.effectId = effectId;
            Refresh(d);
        }
    }

    public void SetVisible(string key, bool b)
    {
        foreach (var d in m_Data)
            if (d.key == key) SetVisible(d, b);
    }

    public void SetAllVisible(bool b)
    {
        foreach (var d in m_Data) SetVisible(d, b);
    }

    public void CleanData(string? key)
    {
        if (m_Data.Length == 0) return;
        bool all = string.IsNullOrEmpty(key);
        var keep = new List<Data>(m_Data.Length);
        foreach (var d in m_Data)
        {
            if (all || d.key == key)
            {
                ReleaseObj(d);
                // The entry leaves the table, but a pending request still refers to it; the flag
                // makes OnLoaded return that object to the pool.
                d.dirty = true;
            }
            else
            {
                keep.Add(d);
            }
        }
        if (keep.Count != m_Data.Length) m_Data = keep.ToArray();
    }

    /// <summary>
    /// Unlike CleanData this keeps the entries. It requests nothing itself: a cleared entry loads
    /// again at the next call that refreshes it while visible. Entries without a key are left
    /// untouched.
    /// </summary>
    public void ClearAllData()
    {
        foreach (var d in m_Data)
        {
            if (string.IsNullOrEmpty(d.key)) continue;
            ReleaseObj(d);
            d.dirty = true;
            d.visible = d.defaultVisble;
        }
    }

    public GameObject?[] getEditorObject() => new GameObject?[m_Data.Length];

    private void SetVisible(Data d, bool b)
    {
        d.visible = b;
        Refresh(d);
        // Hiding keeps the object, so showing it again needs no load. If it is still loading,
        // OnLoaded applies the visibility instead.
        if (IsAlive(d.obj)) d.obj!.SetActive(b);
    }

    private static void ReleaseObj(Data d)
    {
        if (IsAlive(d.obj)) GameObjectPool.Singleton()?.Release(d.obj);
        d.obj = null;
    }

    private void Refresh(Data d)
    {
        if (!d.dirty || !d.visible) return;
        // Must be cleared before the request, since OnLoaded rejects the answer for a dirty entry.
        d.dirty = false;
        ReleaseObj(d);
        if (d.effectId <= 0) return;
        int requested = d.effectId;
        var pool = GameObjectPool.Singleton();
        if (!IsAlive(pool)) return;
        var assetId = ResManager.PathToAssetID("effect/" + requested + ".prefab");
        pool!.AsyncGet(assetId, obj => OnLoaded(d, requested, assetId, obj), m_FreeLoad);
    }

    private void OnLoaded(Data d, int requested, AssetID assetId, GameObject? obj)
    {
        if (IsAlive(obj) && m_FixedLevel != EffectLevelFilter.LevelType.None)
        {
            var filter = obj!.GetComponent<EffectLevelFilter>();
            if (filter) filter!.FixedLevel = m_FixedLevel;
        }
        if (m_Destroyed || !IsAlive(this) || d.effectId != requested || d.dirty)
        {
            if (IsAlive(obj)) GameObjectPool.Singleton()?.Release(obj);
            return;
        }
        // Two requests for one id can both pass the check above: changing 101 to 205 and back to
        // 101 during the load leaves two for 101, and the second answer replaces the first object.
        ReleaseObj(d);
        if (!IsAlive(obj))
        {
            Log.Error(string.Format("EffectAttacher ERROR,eff load Failed,assetId={0},myName={1}", assetId.ToString(), Name));
            return;
        }
        d.obj = obj;
        if (!IsAlive(d.parent)) d.parent = Transform;
        var t = obj!.Transform;
        t.SetParent(d.parent, false);
        t.LocalPosition = d.offset;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        obj.SetActive(d.visible);
    }
}
