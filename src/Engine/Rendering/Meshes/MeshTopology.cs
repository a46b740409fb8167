namespace Engine.Rendering;

/// <summary>What a sub-mesh's indices draw: triangles (three each) or line segments (two each).</summary>
public enum MeshTopology
{
    Triangles = 0,
    Lines = 1,
}
