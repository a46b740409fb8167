using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Vitrel;

namespace Client.Tests.Lighting;

/// <summary>
/// A world drawn by the GL device into a small target: an orthographic camera at (0, 0, -5) looking
/// along +Z over a 4 x 4 unit window, black background, no ambient, no sun. Pixels are read after
/// each step.
/// </summary>
internal sealed class LitScene : IDisposable
{
    public const int Size = 64;
    public readonly EngineWorld World = new();
    public readonly RaylibGraphicsDevice Device = new();
    public readonly RenderTexture Target = new(Size, Size);
    public readonly Camera Camera;

    public LitScene()
    {
        Graphics.UseDevice(Device);
        Graphics.HookFrameLoop(World.World);
        Shader.ClearGlobals();
        RenderSettings.Reset();
        RenderSettings.AmbientLight = Color.Black;
        LightmapSettings.Lightmaps = [];
        VitrelShaders.Register();
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0, 0, -5);
        Camera = go.AddComponent<Camera>();
        Camera.BackgroundColor = Color.Black;
        Camera.Orthographic = true;
        Camera.OrthographicSize = 2f;
        Camera.FarClipPlane = 50f;
        Camera.TargetTexture = Target;
    }

    public static Shader Lit => Shader.Find(VitrelShaders.LitName)!;

    public static Material Material(Color colour, params string[] keywords)
    {
        var m = new Material(Lit) { Color = colour };
        foreach (var k in keywords) m.EnableKeyword(k);
        return m;
    }

    /// <summary>A quad facing the camera (normal -Z) at a depth, of a size, on a layer.</summary>
    public static MeshRenderer Quad(string name, Material material, Vector3 position, float size = 4f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(size, size, 1);
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Quad();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A directional light shining along +Z (onto the faces the camera sees).</summary>
    public static Light Sun(Color colour, float intensity = 1f, int mask = -1, Vector3? forward = null)
    {
        var go = new GameObject("Sun");
        go.Transform.Forward = forward ?? Vector3.UnitZ;
        var l = go.AddComponent<Light>();
        l.Color = colour;
        l.Intensity = intensity;
        l.CullingMask = mask;
        return l;
    }

    public Color32[] Frame(int frames = 1)
    {
        World.Step(frames);
        Graphics.SetRenderTarget(Target);
        var px = Device.ReadPixels(0, 0, Size, Size);
        Graphics.SetRenderTarget(null);
        return px;
    }

    /// <summary>The pixel showing world point (x, y).</summary>
    public static Color32 At(Color32[] px, float x, float y)
    {
        int ix = Math.Clamp((int)((x + 2f) / 4f * Size), 0, Size - 1), iy = Math.Clamp((int)((y + 2f) / 4f * Size), 0, Size - 1);
        return px[iy * Size + ix];
    }

    public void Dispose()
    {
        World.Dispose();
        EngineObject.DestroyImmediate(Target);
        Device.Dispose();
        Shader.ClearGlobals();
        RenderSettings.Reset();
    }
}
