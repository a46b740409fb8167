namespace Engine.UI;

/// <summary>A component that rewrites its graphic's vertices after each rebuild, in component order.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
