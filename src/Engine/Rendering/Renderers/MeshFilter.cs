using Engine.Core;

namespace Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
[Engine.Scripting.LuaClass]
public sealed class MeshFilter : Component
{
    private Mesh? _instance;

    [SerializeField] private Mesh? sharedMesh;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }

    /// <summary>This object's own copy of the shared mesh, made on first access.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_instance is null && SharedMesh)
            {
                _instance = (Mesh)SharedMesh!.CloneAsset();
                SharedMesh = _instance;
            }
            return SharedMesh;
        }
        set => SharedMesh = value;
    }
}
