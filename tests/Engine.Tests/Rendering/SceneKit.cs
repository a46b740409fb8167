using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Small scenes for rendering tests.</summary>
internal static class SceneKit
{
    public static Shader Lit => Shader.Find(BuiltinShaders.LitName)!;
    public static Shader Unlit => Shader.Find(BuiltinShaders.UnlitName)!;

    /// <summary>Fresh global rendering state: no globals, default lighting, no lightmaps.</summary>
    public static void ResetGlobals()
    {
        Shader.ClearGlobals();
        RenderSettings.Reset();
        LightmapSettings.Lightmaps = [];
    }

    public static MeshRenderer Cube(string name, Material? material, Vector3 position, int layer = 0, float size = 1f)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(size);
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A camera at (0, 0, -distance) looking along +Z.</summary>
    public static Camera Camera(string name = "Camera", float distance = 5f, Color? background = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0, -distance);
        var cam = go.AddComponent<Camera>();
        cam.BackgroundColor = background ?? Color.Black;
        return cam;
    }

    /// <summary>An orthographic camera (half height 1) 5 units in front of the origin drawing into a target.</summary>
    public static Camera OrthoCamera(RenderTexture target)
    {
        var cam = Camera(distance: 5f);
        cam.Orthographic = true;
        cam.OrthographicSize = 1f;
        cam.TargetTexture = target;
        return cam;
    }

    /// <summary>A mesh of two quads side by side, each its own sub-mesh (left is 0, right is 1).</summary>
    public static Mesh TwoPartQuad()
    {
        var m = new Mesh { Name = "Two parts" };
        m.Vertices =
        [
            new(-1, -0.5f, 0), new(-1, 0.5f, 0), new(0, 0.5f, 0), new(0, -0.5f, 0),
            new(0, -0.5f, 0), new(0, 0.5f, 0), new(1, 0.5f, 0), new(1, -0.5f, 0),
        ];
        m.Normals = Enumerable.Repeat(-Vector3.UnitZ, 8).ToArray();
        m.SubMeshCount = 2;
        m.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        m.SetTriangles([4, 5, 6, 4, 6, 7], 1);
        return m;
    }
}
