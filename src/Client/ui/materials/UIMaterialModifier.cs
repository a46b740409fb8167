using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Gives its graphic a variant of "UI/Standard" shared by every graphic whose contributors (the
/// <see cref="IMMTProcesser"/> components of the object, in order) and base stencil values give an
/// equal key; variants are counted and their entries pooled with their materials when the last
/// holder lets go. A base material named "UI/Standard" is used as it is.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class UIMaterialModifier : Behaviour, IMaterialModifier
{
    [System.NonSerialized] public MMTProcesserKey m_PreKey;
    [System.NonSerialized] public bool m_PreKeyDirty;
    [System.NonSerialized] public Material? m_Material;

    private static readonly MMTToolkit.KeyEqualityComparer s_Comparer = MMTToolkit.GetKeyComparer();
    private static readonly Dictionary<MMTProcesserKey, MaterialRef> s_MaterialCache = new(s_Comparer);
    private static readonly ObjectPool<MaterialRef> s_MaterialRefPool = new(r => r.Init(), null);

    /// <summary>Variants alive now (for tests and diagnostics).</summary>
    public static int CachedVariantCount => s_MaterialCache.Count;

    /// <summary>One shared variant and how many modifiers hold its key.</summary>
    public sealed class MaterialRef
    {
        public Material? material;
        public int refcount;

        public Material? Material => material;
        public int RefCount => refcount;

        public void Init()
        {
            if (material is null || !material)
            {
                UIShaders.Register();
                var shader = ShaderHolder.Singleton().Find(MMTToolkit.ShaderName);
                if (shader is not null) material = new Material(shader) { Name = "UI/Standard variant" };
            }
            refcount = 0;
        }
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        if (baseMaterial.Name == MMTToolkit.ShaderName)
        {
            m_Material = baseMaterial;
            return baseMaterial;
        }
        var key = new MMTProcesserKey();
        bool any = false;
        var list = ListPool<IMMTProcesser>.Get();
        try
        {
            GameObject.GetComponents(list);
            foreach (var p in list) any |= p.GetKey(ref key);
        }
        finally { ListPool<IMMTProcesser>.Release(list); }
        ReadStencil(baseMaterial, ref key);

        if (m_PreKeyDirty)
        {
            if (!s_Comparer.Equals(key, m_PreKey))
            {
                Release(m_PreKey);
                m_PreKeyDirty = false;
            }
            else if (s_MaterialCache.TryGetValue(m_PreKey, out var held) && held.material is { } hm && hm)
            {
                // The held entry's own material, without a second count.
                MMTToolkit.CopyStencil(baseMaterial, hm);
                return m_Material = hm;
            }
        }
        if (!any) return m_Material = baseMaterial;
        m_PreKey = key;
        m_PreKeyDirty = true;
        if (!s_MaterialCache.TryGetValue(key, out var entry))
        {
            entry = s_MaterialRefPool.Get();
            s_MaterialCache[key] = entry;
            if (entry.material is not null) MMTToolkit.SetParam(key, entry.material);
        }
        entry.refcount++;
        if (entry.material is null) return m_Material = baseMaterial;
        MMTToolkit.CopyStencil(baseMaterial, entry.material);
        return m_Material = entry.material;
    }

    private static void ReadStencil(Material m, ref MMTProcesserKey key)
    {
        key.stencilComp = m.GetInt("_StencilComp");
        key.stencil = m.GetInt("_Stencil");
        key.stencilOp = m.GetInt("_StencilOp");
        key.stencilWriteMask = m.GetInt("_StencilWriteMask");
        key.stencilReadMask = m.GetInt("_StencilReadMask");
    }

    private static void Release(MMTProcesserKey key)
    {
        if (!s_MaterialCache.TryGetValue(key, out var entry)) return;
        if (--entry.refcount > 0) return;
        s_MaterialCache.Remove(key);
        s_MaterialRefPool.Release(entry);
    }

    protected override void OnDestroy()
    {
        if (!m_PreKeyDirty) return;
        Release(m_PreKey);
        m_PreKeyDirty = false;
    }
}
