using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>Marks the root of an after-image; the meshes baked for it are destroyed with it.</summary>
public sealed class MeshGhostImage : Behaviour
{
    [NonSerialized] public List<Mesh> meshes = new();

    protected override void OnDestroy()
    {
        foreach (var m in meshes)
            if (m) DestroyImmediate(m);
        meshes.Clear();
    }
}
