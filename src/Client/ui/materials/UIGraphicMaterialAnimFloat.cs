using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Gives its graphic a material copy of its own with one float an animation can drive. The copy
/// is made from the base material the first time and kept until the component is disabled, when
/// it is destroyed (the next enabling makes a fresh one).
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class UIGraphicMaterialAnimFloat : Behaviour, IMaterialModifier
{
    public string propName = "";
    public float value;
    [System.NonSerialized] public int propId;
    [System.NonSerialized] public Graphic? grapCache;
    [System.NonSerialized] public Material? matCache;
    public static readonly Dictionary<Graphic, Material> materialDic = new();

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(propName)) propId = Vitrel.ShaderPropertyIds.Get(propName);
        grapCache = GameObject.GetComponent<Graphic>();
    }

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        if (matCache is null || !matCache)
        {
            if (grapCache is null || !materialDic.TryGetValue(grapCache, out var copy) || !copy)
            {
                copy = new Material(baseMaterial) { Name = baseMaterial.Name + " (anim)" };
                if (grapCache is not null) materialDic[grapCache] = copy;
            }
            matCache = copy;
        }
        return matCache;
    }

    protected override void Update()
    {
        if (matCache is not null && matCache && !string.IsNullOrEmpty(propName)) matCache.SetFloat(propId, value);
    }

    protected override void OnEnable() { if (grapCache) grapCache!.SetMaterialDirty(); }

    protected override void OnDisable()
    {
        if (grapCache is not null && materialDic.Remove(grapCache, out var copy) && copy) DestroyImmediate(copy);
        matCache = null;
    }
}
