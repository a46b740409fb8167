/*
 * Start builds the mesh, renderer and a material for this one shape; Update then copies Colour and
 * Size onto them every frame, so a script may change both while running. Kind is read once, in
 * Start, so later changes to it have no effect.
 */
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Player.Demo;

/// <summary>A lit sphere or cube of a colour and size, easy to make from a script.</summary>
[Engine.Scripting.LuaClass]
public sealed class DemoShape : Behaviour
{
    public Color Colour = Color.White;
    public float Size = 1f;
    public DemoShapeKind Kind;

    private Material? _material;

    protected override void Start()
    {
        GameObject.AddComponent<MeshFilter>().SharedMesh = Kind == DemoShapeKind.Square ? MeshPrimitives.Cube() : MeshPrimitives.Sphere();
        _material = new Material(Shader.Find(BuiltinShaders.LitName)!) { Color = Colour };
        GameObject.AddComponent<MeshRenderer>().SharedMaterial = _material;
    }

    protected override void Update()
    {
        if (_material is null) return;
        _material.Color = Colour;
        Transform.LocalScale = new System.Numerics.Vector3(Size);
    }

    protected override void OnDestroy()
    {
        // Start made this material for this shape alone, so it goes with it.
        if (_material is not null) DestroyImmediate(_material);
    }
}
