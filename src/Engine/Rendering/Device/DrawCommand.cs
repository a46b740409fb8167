using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One draw handed to the graphics device: a sub-mesh with a compiled variant, its render state
/// and the resolved value of every uniform the variant reads (aligned with
/// <see cref="ShaderVariant.Uniforms"/>). The arrays are reused by the next draw: copy what you keep.
/// </summary>
public readonly ref struct DrawCommand
{
    public DrawCommand(Mesh mesh, int subMesh, ShaderVariant variant, RenderState state, PropertyValue[] values, ValueSource[] sources,
        Matrix4x4 objectToWorld, Camera? camera, Renderer? renderer, Material material)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Variant = variant;
        State = state;
        Values = values;
        Sources = sources;
        ObjectToWorld = objectToWorld;
        Camera = camera;
        Renderer = renderer;
        Material = material;
    }

    public Mesh Mesh { get; }
    public int SubMesh { get; }
    public ShaderVariant Variant { get; }
    public RenderState State { get; }
    public PropertyValue[] Values { get; }
    public ValueSource[] Sources { get; }
    public Matrix4x4 ObjectToWorld { get; }
    /// <summary>The camera drawing, or null for a blit.</summary>
    public Camera? Camera { get; }
    public Renderer? Renderer { get; }
    public Material Material { get; }
}
