using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;
using Vitrel;

namespace Game;

/// <summary>
/// A layered material stack for the renderer on its object: materials are kept under keys
/// layer x 10 + position (ten positions a layer) and the renderer draws them in key order, so base
/// materials come first and x-ray materials last. Changes that ask for it are applied once, after
/// every update of the frame.
/// </summary>
[LuaClass]
public class RendererMaterial : Behaviour
{
    private const int LayerSize = 10;

    public Renderer? rendererCom;
    public Material?[] baseMaterials = [];
    [NonSerialized] public SortedDictionary<int, Material?>? materialBST;
    [NonSerialized] public bool isDirty;
    private RendererMaterialPropertyBlock? materialPropertyBlock;
    [NonSerialized] public bool inited;

    /// <summary>The object's shader value block, added when missing.</summary>
    public RendererMaterialPropertyBlock MaterialPropertyBlock
    {
        get
        {
            if (!materialPropertyBlock) materialPropertyBlock = GameObject.GetOrAddComponent<RendererMaterialPropertyBlock>();
            return materialPropertyBlock!;
        }
    }

    /// <summary>Makes the stack from the renderer's own materials (layer 0); runs once.</summary>
    public void Init()
    {
        if (inited) return;
        inited = true;
        isDirty = false;
        materialBST = new SortedDictionary<int, Material?>();
        rendererCom = GetComponent<Renderer>();
        baseMaterials = rendererCom ? rendererCom!.Materials : [];
        Add(baseMaterials, 0, false);
    }

    /// <summary>Replaces a layer by the materials of an array (at most ten are taken).</summary>
    public void Add(Material?[]? materials, int layer, bool needGenerate)
    {
        var stack = Stack();
        RemoveKeys(stack, layer);
        if (materials is not null)
        {
            if (materials.Length > LayerSize)
                Log.Warning($"RendererMaterial: {materials.Length} materials for layer {layer} on {GameObject.Name}; only the first {LayerSize} are taken.");
            for (int i = 0; i < materials.Length && i < LayerSize; i++) stack[layer * LayerSize + i] = materials[i];
        }
        if (needGenerate) isDirty = true;
    }

    /// <summary>Replaces a layer by one material.</summary>
    public void Add(Material? material, int layer, bool needGenerate)
    {
        var stack = Stack();
        RemoveKeys(stack, layer);
        stack[layer * LayerSize] = material;
        if (needGenerate) isDirty = true;
    }

    public void Remove(int layer)
    {
        RemoveKeys(Stack(), layer);
        isDirty = true;
    }

    /// <summary>Puts the base materials back on the renderer now and makes them the whole stack.</summary>
    public void Revert()
    {
        Init();
        if (rendererCom) rendererCom!.Materials = baseMaterials;
        materialBST = new SortedDictionary<int, Material?>();
        Add(baseMaterials, 0, false);
    }

    /// <summary>
    /// Copies the named values of a material (the first base material when none is given) into the
    /// renderer-wide value block, by each name's type in the property type table.
    /// </summary>
    public void CopyPropertiesFromBase(Material? material, string[]? propertyNames)
    {
        var source = material ? material : (baseMaterials.Length > 0 ? baseMaterials[0] : null);
        if (!source || propertyNames is null) return;
        var block = MaterialPropertyBlock;
        foreach (var name in propertyNames)
        {
            if (string.IsNullOrEmpty(name)) continue;
            int id = ShaderPropertyIds.Get(name);
            switch (ShaderPropertyType.GetPropertyType(name))
            {
                case ShaderPropertyType.Type.Vector: block.SetVector(name, source!.GetVector(id)); break;
                case ShaderPropertyType.Type.Texture: block.SetTexture(name, source!.GetTexture(id)); break;
                case ShaderPropertyType.Type.Float: block.SetFloat(name, source!.GetFloat(id)); break;
            }
        }
    }

    public void CopyPropertiesFromBase(Material?[]? materials, string[]? propertyNames)
    {
        if (materials is null) return;
        foreach (var m in materials) CopyPropertiesFromBase(m, propertyNames);
    }

    protected override void Awake() => Init();

    protected override void OnEnable() => Rebuild();

    protected override void LateUpdate()
    {
        if (!isDirty) return;
        Rebuild();
        isDirty = false;
    }

    private SortedDictionary<int, Material?> Stack()
    {
        Init();
        return materialBST!;
    }

    private static void RemoveKeys(SortedDictionary<int, Material?> stack, int layer)
    {
        for (int i = 0; i < LayerSize; i++) stack.Remove(layer * LayerSize + i);
    }

    /// <summary>Gives the renderer the stack's materials in key order.</summary>
    private void Rebuild()
    {
        if (!rendererCom || materialBST is null) return;
        var list = ListPool<Material?>.Get();
        foreach (var m in materialBST.Values) list.Add(m);
        rendererCom!.Materials = list.ToArray();
        ListPool<Material?>.Release(list);
    }
}
