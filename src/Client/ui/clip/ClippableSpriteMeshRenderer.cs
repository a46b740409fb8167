using Engine.Rendering;

namespace Game;

/// <summary>
/// A <see cref="ClippableRenderer"/> that also covers sprite meshes: besides the renderers'
/// materials it collects the material array of every sprite-mesh instance below.
/// </summary>
[Engine.Scripting.LuaClass]
public class ClippableSpriteMeshRenderer : ClippableRenderer
{
    protected override void Collect()
    {
        CollectRenderers(switchOff: false);
        foreach (var inst in GetComponentsInChildren<SpriteMeshInstance>(true))
            foreach (var m in inst.SharedMaterials)
                if (m is not null && m) mats!.Add(m);
    }
}
