/*
 * Queues a texture request for each configured property at start and writes the result straight
 * into the material. The answer may arrive after this component is gone, so OnDestroy sets a flag
 * that the callback checks before writing.
 */
using Engine.Core;
using Engine.Rendering;
using Vitrel;

namespace Game;

/// <summary>Assigns key-referenced textures to named properties of materials, one queue job per texture, at start.</summary>
public sealed class MaterialTextureRestore : Behaviour
{
    [Serializable]
    public class MatTex
    {
        public string propertyName = "";
        public UnreferenceTexturelField texture = new();
    }

    [Serializable]
    public class Data
    {
        public Material? mat;
        public MatTex[] textures = [];
    }

    public Data[] matsConfigs = [];
    [NonSerialized] public bool hasDestroy;

    protected override void Start()
    {
        foreach (var data in matsConfigs)
        {
            foreach (var tex in data.textures)
            {
                var (d, t) = (data, tex);
                AsyncQueue.ExeAsync(() => t.texture.GetAsset(texture =>
                {
                    if (!hasDestroy && IsAlive(d.mat)) d.mat!.SetTexture(t.propertyName, texture);
                    // Stands outside the check so that the queue job is completed even when the
                    // texture is no longer wanted; otherwise later jobs could be held up.
                    AsyncQueue.AsyncComplete();
                }));
            }
        }
    }

    protected override void OnDestroy() => hasDestroy = true;
}
