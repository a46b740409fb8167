using Engine.Core;

namespace Engine.UI;

/// <summary>Base of mesh effects: marks its graphic's vertices dirty when it is switched on or off.</summary>
public abstract class BaseMeshEffect : Behaviour, IMeshModifier
{
    private Graphic? _graphic;

    protected Graphic? graphic => _graphic ??= GameObject.GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected internal override void OnEnable() { if (graphic) graphic!.SetVerticesDirty(); }
    protected internal override void OnDisable() { if (graphic) graphic!.SetVerticesDirty(); }
}
