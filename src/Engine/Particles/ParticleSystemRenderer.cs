/*
 * Turns the live particles into one mesh of camera-facing quads each time a draw is prepared, and
 * registers two shaders meant for such a mesh. Bounds and PrepareDraw both look the particle
 * system up afresh and place particles the same way: world-simulated positions are taken as they
 * are, others go through EmitMatrix. The mesh is refilled rather than recreated, so its contents
 * hold only until the next PrepareDraw that finds particles.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Draws the particles of the system on its object as quads facing the drawing camera, coloured
/// by each particle's colour, with its first material slot (the shipped shaders are
/// <see cref="ParticleSystem.AdditiveShaderName"/> and <see cref="ParticleSystem.AlphaShaderName"/>).
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class ParticleSystemRenderer : Renderer
{
    private readonly Mesh _mesh = new() { Name = "Particles" };

    private ParticleSystem? System => GameObject.GetComponent<ParticleSystem>();

    public override Bounds Bounds
    {
        get
        {
            var ps = System;
            if (ps is null || ps.particleCount == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = ps.simulationSpace == ParticleSystemSimulationSpace.World ? Matrix4x4.Identity : ps.EmitMatrix();
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            float pad = 0f;
            foreach (ref readonly var p in ps.Particles)
            {
                var w = Vector3.Transform(p.position, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
                // The largest particle size is added to the whole extent, so half of it goes on
                // each side: sizes 1 and 3 give a pad of 3 and widen the box by 1.5 each way.
                pad = MathF.Max(pad, ps.SizeOf(p));
            }
            return new Bounds((min + max) / 2f, max - min + new Vector3(pad));
        }
    }

    internal override Mesh? PrepareDraw(out Matrix4x4 objectToWorld)
    {
        // The corners below are computed in world space, so the object's own transform must not be
        // applied again.
        objectToWorld = Matrix4x4.Identity;
        var ps = System;
        if (ps is null || ps.particleCount == 0) return null;
        var cam = RenderPipeline.DrawingCamera;
        // Without a live drawing camera the quads lie in the world XY plane with normals along
        // negative Z.
        Vector3 right = Vector3.UnitX, up = Vector3.UnitY, toEye = -Vector3.UnitZ;
        if (cam is not null && cam)
        {
            right = cam.Transform.Right;
            up = cam.Transform.Up;
            toEye = -cam.Transform.Forward;
        }
        var m = ps.simulationSpace == ParticleSystemSimulationSpace.World ? Matrix4x4.Identity : ps.EmitMatrix();
        int n = ps.particleCount;
        var v = new Vector3[n * 4];
        var uv = new Vector2[n * 4];
        var colours = new Color[n * 4];
        var normals = new Vector3[n * 4];
        var tris = new int[n * 6];
        int i = 0;
        foreach (ref readonly var p in ps.Particles)
        {
            var c = Vector3.Transform(p.position, m);
            float half = ps.SizeOf(p) / 2f;
            var r = right * half;
            var u = up * half;
            int a = i * 4;
            // Corners run top left, top right, bottom right, bottom left as the camera sees them;
            // the uv line and the triangle indices rely on this order.
            v[a] = c - r + u; v[a + 1] = c + r + u; v[a + 2] = c + r - u; v[a + 3] = c - r - u;
            uv[a] = new Vector2(0, 1); uv[a + 1] = new Vector2(1, 1); uv[a + 2] = new Vector2(1, 0); uv[a + 3] = new Vector2(0, 0);
            var col = ps.ColorOf(p);
            colours[a] = colours[a + 1] = colours[a + 2] = colours[a + 3] = col;
            normals[a] = normals[a + 1] = normals[a + 2] = normals[a + 3] = toEye;
            int t = i * 6;
            // Both triangles share the diagonal from a to a + 2. For the second particle a is 4
            // and t is 6, giving 4, 6, 5 and 4, 7, 6.
            tris[t] = a; tris[t + 1] = a + 2; tris[t + 2] = a + 1;
            tris[t + 3] = a; tris[t + 4] = a + 3; tris[t + 5] = a + 2;
            i++;
        }
        // The particle count changes between draws, so the old triangles go before the new
        // vertices arrive; otherwise they could index past a shorter array.
        _mesh.Clear();
        _mesh.Vertices = v;
        _mesh.Normals = normals;
        _mesh.Uv = uv;
        _mesh.Colors = colours;
        _mesh.SetTriangles(tris, 0);
        _mesh.RecalculateBounds();
        return _mesh;
    }

    internal override void OnComponentDestroyed()
    {
        base.OnComponentDestroyed();
        DestroyImmediate(_mesh);
    }
}

/// <summary>The two particle shaders the program ships: additive and alpha-blended, textured and tinted, with the rect clip.</summary>
internal static class ParticleShaders
{
    private static int _registered;

    private const string Fragment = BuiltinShaders.ClipRectFragment + """
        uniform sampler2D _MainTex;
        uniform vec4 _TintColor;
        in vec2 v_uv;
        in vec4 v_color;
        out vec4 fragColor;
        void main() {
            CLIP_RECT_DISCARD
            fragColor = texture(_MainTex, v_uv) * _TintColor * v_color;
        }
        """;

    private static void Register(string name, RenderState state, ShaderPropertyDefault[] props) => Shader.Register(new ShaderSource
    {
        Name = name,
        RenderQueue = (int)RenderQueue.Transparent,
        Tags = new Dictionary<string, string> { ["RenderType"] = "Transparent", ["Queue"] = "Transparent" },
        Properties = props,
        Keywords = [BuiltinShaders.ClipRectKeyword],
        Passes = [new ShaderPass("Particles", BuiltinShaders.UnlitVertex, Fragment, state)],
    });

    public static void Register()
    {
        // Exchange returns the previous value, so only the first caller gets past, even when
        // several threads call at once.
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        ShaderPropertyDefault[] props = [ShaderPropertyDefault.Texture("_MainTex"), ShaderPropertyDefault.Color("_TintColor", Color.White), BuiltinShaders.ClipRectDefault];
        var alpha = RenderState.Transparent with { Cull = CullMode.Off };
        // Derived from the alpha state, so culling stays off here too. The source is scaled by its
        // alpha and added: 0.5 at alpha 0.5 over 0.4 gives 0.65.
        var add = alpha with { SrcBlend = BlendFactor.SrcAlpha, DstBlend = BlendFactor.One };
        Register(ParticleSystem.AdditiveShaderName, add, props);
        Register(ParticleSystem.AlphaShaderName, alpha, props);
    }
}
