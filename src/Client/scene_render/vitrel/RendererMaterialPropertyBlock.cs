using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Vitrel;

/// <summary>
/// Collects the shader value overrides of the renderer on its object, renderer-wide (material
/// index -1) or per material slot, and pushes changed blocks to the renderer once per frame.
/// Values never touch the renderer's shared materials. Obtain it with
/// <see cref="GameObjectExtensions.GetOrAddComponent{T}(GameObject)"/>.
/// </summary>
public partial class RendererMaterialPropertyBlock : Behaviour
{
    private readonly BlockData globalData = new(null);
    private readonly Dictionary<int, BlockData> indexData = new();
    private readonly HashSet<BlockData> hashData = new();
    private readonly Dictionary<BlockData, int> dataIndex = new();
    private int delayActiveCounter;
    private Renderer? rendererCache;
    private bool cleanPending;

    /// <summary>The renderer of this object, looked up again once the stored one is gone; null when there is none.</summary>
    public Renderer? RendererCache
    {
        get
        {
            if (!IsAlive(rendererCache) && IsAlive(GameObject)) rendererCache = GetComponent<Renderer>();
            return IsAlive(rendererCache) ? rendererCache : null;
        }
    }

    private BlockData Block(int materialIndex)
    {
        if (materialIndex < 0) return globalData;
        if (!indexData.TryGetValue(materialIndex, out var block))
        {
            block = new BlockData(globalData);
            indexData.Add(materialIndex, block);
            hashData.Add(block);
            dataIndex.Add(block, materialIndex);
        }
        return block;
    }

    public void SetFloat(string name, float value, int materialIndex = -1) => SetFloat(ShaderPropertyIds.Get(name), value, materialIndex);
    public void SetFloat(int nameID, float value, int materialIndex = -1) => Block(materialIndex).SetFloat(nameID, value);
    public void SetColor(string name, Color value, int materialIndex = -1) => SetColor(ShaderPropertyIds.Get(name), value, materialIndex);
    public void SetColor(int nameID, Color value, int materialIndex = -1) => Block(materialIndex).SetColor(nameID, value);
    public void SetVector(string name, Vector4 value, int materialIndex = -1) => SetVector(ShaderPropertyIds.Get(name), value, materialIndex);
    public void SetVector(int nameID, Vector4 value, int materialIndex = -1) => Block(materialIndex).SetVector(nameID, value);
    public void SetMatrix(string name, Matrix4x4 value, int materialIndex = -1) => SetMatrix(ShaderPropertyIds.Get(name), value, materialIndex);
    public void SetMatrix(int nameID, Matrix4x4 value, int materialIndex = -1) => Block(materialIndex).SetMatrix(nameID, value);
    public void SetTexture(string name, Texture? value, int materialIndex = -1) => SetTexture(ShaderPropertyIds.Get(name), value, materialIndex);
    public void SetTexture(int nameID, Texture? value, int materialIndex = -1) => Block(materialIndex).SetTexture(nameID, value);

    public void RemoveFloat(string name, int materialIndex = -1) => RemoveFloat(ShaderPropertyIds.Get(name), materialIndex);
    public void RemoveFloat(int nameID, int materialIndex = -1) => Block(materialIndex).Remove(b => b.floatPropertys, nameID);
    public void RemoveColor(string name, int materialIndex = -1) => RemoveColor(ShaderPropertyIds.Get(name), materialIndex);
    public void RemoveColor(int nameID, int materialIndex = -1) => Block(materialIndex).Remove(b => b.colorPropertys, nameID);
    public void RemoveVector(string name, int materialIndex = -1) => RemoveVector(ShaderPropertyIds.Get(name), materialIndex);
    public void RemoveVector(int nameID, int materialIndex = -1) => Block(materialIndex).Remove(b => b.vectorPropertys, nameID);
    public void RemoveMatrix(string name, int materialIndex = -1) => RemoveMatrix(ShaderPropertyIds.Get(name), materialIndex);
    public void RemoveMatrix(int nameID, int materialIndex = -1) => Block(materialIndex).Remove(b => b.matrixPropertys, nameID);
    public void RemoveTexture(string name, int materialIndex = -1) => RemoveTexture(ShaderPropertyIds.Get(name), materialIndex);
    public void RemoveTexture(int nameID, int materialIndex = -1) => Block(materialIndex).Remove(b => b.texturePropertys, nameID);

    /// <summary>
    /// The block's own colour for the id (renderer-wide values are not consulted for a slot);
    /// false and opaque white when it holds none.
    /// </summary>
    public bool GetColor(int nameID, out Color co, int materialIndex = -1)
    {
        var block = Block(materialIndex);
        if (block.colorPropertys is not null && block.colorPropertys.TryGetValue(nameID, out co)) return true;
        co = Color.White;
        return false;
    }

    /// <summary>Holds back every push until as many <see cref="RemoveDelayActive"/> calls have come.</summary>
    public void AddDelayActive() => delayActiveCounter++;

    public void RemoveDelayActive()
    {
        if (delayActiveCounter > 0) delayActiveCounter--;
    }

    /// <summary>Empties every block and marks them changed: the next pass clears the renderer's overrides, every slot's included.</summary>
    public void Clean()
    {
        globalData.Empty();
        foreach (var block in hashData) block.Empty();
        cleanPending = true;
    }

    /// <summary>Pushes one block: -1 (any negative) the renderer-wide merge of material 0, else that slot's merge.</summary>
    public void ActivityProperty(int index)
    {
        var renderer = RendererCache;
        if (renderer is null) return;
        if (index < 0) renderer.SetPropertyBlock(Block(0).PropertyBlock);
        else renderer.SetPropertyBlock(Block(index).PropertyBlock, index);
    }

    protected override void Update()
    {
        if (delayActiveCounter != 0) return;
        if (globalData.dirty)
        {
            ActivityProperty(-1);
            globalData.CleanDirty();
            foreach (var block in hashData)
            {
                if (cleanPending) ActivityProperty(dataIndex[block]);
                block.CleanDirty();
            }
            cleanPending = false;
            return;
        }
        foreach (var block in hashData)
        {
            if (!block.dirty) continue;
            ActivityProperty(dataIndex[block]);
            block.CleanDirty();
        }
    }
}
