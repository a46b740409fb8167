using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Scenes;

namespace Player.Demo;

/// <summary>The built-in demo scene: a red square at the origin with shapes circling it, and one shape a Lua script moves.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static SceneDefinition Definition => new(Name, _ => Build());

    private static void Build()
    {
        var centre = new GameObject("Centre");
        var square = centre.AddComponent<DemoShape>();
        square.Colour = Color.Red;
        square.Size = 1f;

        AddOrbiter("Blue", Color.Blue, DemoShapeKind.Circle, radius: 2.2f, speed: 40f, phase: 0f);
        AddOrbiter("Green", Color.Green, DemoShapeKind.Square, radius: 3f, speed: -25f, phase: 120f);
        AddOrbiter("Yellow", Color.Yellow, DemoShapeKind.Circle, radius: 1.5f, speed: 70f, phase: 240f);

        new GameObject("Lua").AddComponent<DemoLua>();
    }

    private static void AddOrbiter(string name, Color colour, DemoShapeKind kind, float radius, float speed, float phase)
    {
        var go = new GameObject(name);
        var shape = go.AddComponent<DemoShape>();
        shape.Colour = colour;
        shape.Size = 0.5f;
        shape.Kind = kind;
        var orbit = go.AddComponent<Orbit>();
        orbit.Radius = radius;
        orbit.DegreesPerSecond = speed;
        orbit.Phase = phase;
        orbit.Spin = kind == DemoShapeKind.Square ? 90f : 0f;
        go.Transform.Position = new Vector3(MathF.Cos(phase * MathF.PI / 180f), MathF.Sin(phase * MathF.PI / 180f), 0) * radius;
    }
}
