using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scenes;

namespace Player.Demo;

/// <summary>
/// The built-in demo scene: a red cube at the origin on a grey floor, coloured shapes circling
/// above it, a sun, a camera that orbits the cube with the mouse (drag to turn, wheel to zoom), and a
/// shape that a Lua script moves.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Where the camera starts: straight in front of the cube, looking along +Z.</summary>
    public static readonly Vector3 CameraStart = new(0, 0, -6);

    public static readonly Color Background = new(24 / 255f, 28 / 255f, 36 / 255f, 1f);

    public static SceneDefinition Definition => new(Name, _ => Build());

    private static void Build()
    {
        RenderSettings.AmbientLight = new Color(0.35f, 0.35f, 0.35f, 1f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.9f;
        RenderSettings.Sun = light;

        var lit = Shader.Find(BuiltinShaders.LitName)!;
        AddMesh("Centre", MeshPrimitives.Cube(), new Material(lit) { Color = Color.Red }, Vector3.Zero, Vector3.One);
        AddMesh("Floor", MeshPrimitives.Plane(12f), new Material(lit) { Color = Color.Gray }, new Vector3(0, -1.5f, 0), Vector3.One);

        AddOrbiter("Blue", MeshPrimitives.Sphere(), Color.Blue, radius: 2.2f, speed: 40f, phase: 0f);
        AddOrbiter("Green", MeshPrimitives.Cube(), Color.Green, radius: 3f, speed: -25f, phase: 120f);
        AddOrbiter("Yellow", MeshPrimitives.Sphere(), Color.Yellow, radius: 1.6f, speed: 70f, phase: 240f);

        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObject.Transform.Position = CameraStart;
        var cam = camObject.AddComponent<Camera>();
        cam.BackgroundColor = Background;
        camObject.AddComponent<OrbitCamera>();

        new GameObject("Lua").AddComponent<DemoLua>();
    }

    private static GameObject AddMesh(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static void AddOrbiter(string name, Mesh mesh, Color colour, float radius, float speed, float phase)
    {
        var material = new Material(Shader.Find(BuiltinShaders.LitName)!) { Color = colour };
        var centre = new Vector3(0, 1.2f, 0);
        var go = AddMesh(name, mesh, material, Orbit.PointOnCircle(centre, radius, phase), new Vector3(0.5f));
        var orbit = go.AddComponent<Orbit>();
        orbit.Centre = centre;
        orbit.Radius = radius;
        orbit.DegreesPerSecond = speed;
        orbit.Phase = phase;
        orbit.Spin = 90f;
    }
}
