using Engine.Core;

namespace Engine.UI;

/// <summary>Base of mesh effects: marks its graphic's vertices dirty when it is switched on or off.</summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    private Graphic? _graphic;

    protected Graphic? graphic => _graphic ??= GameObject.GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    /// <summary>Enabled on an active object: only then does the effect change the mesh.</summary>
    public bool IsActive() => IsActiveAndEnabled;

    protected internal override void OnEnable() { if (graphic) graphic!.SetVerticesDirty(); }
    protected internal override void OnDisable() { if (graphic) graphic!.SetVerticesDirty(); }
}
