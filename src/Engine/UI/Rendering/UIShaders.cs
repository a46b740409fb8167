/*
 * Holds the GLSL text of the UI shaders and registers them by name, along with their property
 * defaults and keywords. The four fragment shaders share one vertex shader and end with the same
 * rectangle clipping text, joined in when the constants are built. DefaultMaterial calls Register
 * before looking up its shader; code that finds a shader by name without it has to call Register
 * first. CanvasBatchState supplies vertices and clip rectangle in the same canvas space, which the
 * clipping depends on.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI shaders: "UI/Default" (texture × vertex colour × "_Color", stencil from the material,
/// rect clipping under the keyword <see cref="ClipRectKeyword"/> with "_ClipRect" = (x min,
/// y min, x max, y max) in canvas space and "_ClipSoftness" in canvas units) and "UI/Standard",
/// which adds "UI_GRAY" (grey tinted by "_GrayMaskColor" at its alpha), "UI_SOFT_CLIP" (alpha
/// fades over "_SoftSize" = left, top, right, bottom fractions of the UV range), "UI_RICH_TEXT"
/// (the tangent picks the source: x the main texture times the vertex colour, y, z, w
/// "_AtlasTex1..3" unmultiplied, so sprite quads of zero colour still show) and "UI_MODEL_SHOW"
/// (premultiplied pictures: "_SrcBlend" 1); also "UI/Grayscale" and "UI/Blur" for the grey and
/// blur effects.
/// </summary>
public static class UIShaders
{
    public const string DefaultName = "UI/Default";
    public const string StandardName = "UI/Standard";
    /// <summary>
    /// ClipPart tests the literal name UI_CLIP_RECT, so changing this constant alone does not reach
    /// the GLSL.
    /// </summary>
    public const string ClipRectKeyword = BuiltinShaders.ClipRectKeyword;
    public const string GrayscaleName = "UI/Grayscale";
    public const string BlurName = "UI/Blur";

    /// <summary>
    /// Created on first use by DefaultMaterial and shared from then on, so a change to it shows on
    /// every graphic using it.
    /// </summary>
    private static Material? _default;

    /// <summary>
    /// The clip position is taken before the matrix is applied, so it stays in the space the batch
    /// was built in, the same as _ClipRect. Texture coordinates are scaled by _MainTex_ST.xy and
    /// then shifted by zw. The tangent is passed on for the rich text weights.
    /// </summary>
    private const string Vertex = """
        uniform mat4 _MatrixMVP;
        uniform vec4 _MainTex_ST;
        out vec2 v_uv;
        out vec4 v_color;
        out vec2 v_pos;
        out vec4 v_tan;
        void main() {
            v_uv = in_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
            v_color = in_Color;
            v_pos = in_Position.xy;
            v_tan = in_Tangent;
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
        }
        """;

    /// <summary>
    /// Expects the including shader to declare v_pos, _ClipRect and _ClipSoftness and to hold its
    /// colour in c. The fade lies inside the rectangle: with x from 0 to 100 and softness 10, x = 5
    /// gives 0.5, and a corner point 5 units from both edges gives 0.25. The floor of 0.0001 avoids
    /// dividing by zero and makes softness 0 a hard edge. Discarding, rather than only zeroing
    /// alpha, also keeps the fragment from writing the stencil.
    /// </summary>
    private const string ClipPart = """
        #ifdef UI_CLIP_RECT
            vec2 soft = max(_ClipSoftness.xy, vec2(0.0001));
            vec2 inside = clamp(min(v_pos - _ClipRect.xy, _ClipRect.zw - v_pos) / soft, 0.0, 1.0);
            float f = inside.x * inside.y;
            if (f <= 0.0) discard;
            c.a *= f;
        #endif
        """;

    /// <summary>
    /// The newlines around ClipPart are needed because a raw string has none at its end, and
    /// preprocessor directives must stand on lines of their own.
    /// </summary>
    private const string DefaultFragment = """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _ClipRect;
        uniform vec4 _ClipSoftness;
        in vec2 v_uv;
        in vec4 v_color;
        in vec2 v_pos;
        in vec4 v_tan;
        out vec4 fragColor;
        void main() {
            vec4 c = texture(_MainTex, v_uv) * v_color * _Color;
        """ + "\n" + ClipPart + "\n" + """
            fragColor = c;
        }
        """;

    /// <summary>
    /// With no keyword set this computes the same colour as the default shader. The steps run in a
    /// fixed order: grey works on the colour after _Color, then the soft edges and the rectangle
    /// each multiply alpha, so the two fades combine. Pure red becomes grey 0.299, which a
    /// _GrayMaskColor alpha of 0 leaves untinted. A left _SoftSize of 0.2 gives half alpha at u =
    /// 0.1, and a size of 0 practically no fade. The top edge is measured from v = 1.
    /// </summary>
    private const string StandardFragment = """
        uniform sampler2D _MainTex;
        uniform sampler2D _AtlasTex1;
        uniform sampler2D _AtlasTex2;
        uniform sampler2D _AtlasTex3;
        uniform vec4 _Color;
        uniform vec4 _ClipRect;
        uniform vec4 _ClipSoftness;
        uniform vec4 _GrayMaskColor;
        uniform vec4 _SoftSize;
        in vec2 v_uv;
        in vec4 v_color;
        in vec2 v_pos;
        in vec4 v_tan;
        out vec4 fragColor;
        void main() {
        #ifdef UI_RICH_TEXT
            vec4 c = texture(_MainTex, v_uv) * v_color * v_tan.x
                + texture(_AtlasTex1, v_uv) * v_tan.y
                + texture(_AtlasTex2, v_uv) * v_tan.z
                + texture(_AtlasTex3, v_uv) * v_tan.w;
        #else
            vec4 c = texture(_MainTex, v_uv) * v_color;
        #endif
            c *= _Color;
        #ifdef UI_GRAY
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c.rgb = mix(vec3(g), vec3(g) * _GrayMaskColor.rgb, _GrayMaskColor.a);
        #endif
        #ifdef UI_SOFT_CLIP
            vec4 edge = max(_SoftSize, vec4(0.0001));
            float s = clamp(v_uv.x / edge.x, 0.0, 1.0) * clamp((1.0 - v_uv.y) / edge.y, 0.0, 1.0)
                * clamp((1.0 - v_uv.x) / edge.z, 0.0, 1.0) * clamp(v_uv.y / edge.w, 0.0, 1.0);
            c.a *= s;
        #endif
        #ifdef UI_MODEL_SHOW
            c.rgb *= 1.0;
        #endif
        """ + "\n" + ClipPart + "\n" + """
            fragColor = c;
        }
        """;

    /// <summary>
    /// "UI/Grayscale": fully grey, or with "GRAYSCALE_LERP" mixed from grey (0) to the source
    /// (1) by "_GrayLerp".
    /// </summary>
    private const string GrayscaleFragment = """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _ClipRect;
        uniform vec4 _ClipSoftness;
        uniform float _GrayLerp;
        in vec2 v_uv;
        in vec4 v_color;
        in vec2 v_pos;
        in vec4 v_tan;
        out vec4 fragColor;
        void main() {
            vec4 c = texture(_MainTex, v_uv) * v_color * _Color;
            vec3 g = vec3(dot(c.rgb, vec3(0.299, 0.587, 0.114)));
        #ifdef GRAYSCALE_LERP
            c.rgb = mix(g, c.rgb, _GrayLerp);
        #else
            c.rgb = g;
        #endif
        """ + "\n" + ClipPart + "\n" + """
            fragColor = c;
        }
        """;

    /// <summary>"UI/Blur": a 3 x 3 box of taps "_Distance" apart in texture coordinates.</summary>
    private const string BlurFragment = """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _ClipRect;
        uniform vec4 _ClipSoftness;
        uniform float _Distance;
        in vec2 v_uv;
        in vec4 v_color;
        in vec2 v_pos;
        in vec4 v_tan;
        out vec4 fragColor;
        void main() {
            vec4 sum = vec4(0.0);
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    sum += texture(_MainTex, v_uv + vec2(float(x), float(y)) * _Distance);
            vec4 c = sum / 9.0 * v_color * _Color;
        """ + "\n" + ClipPart + "\n" + """
            fragColor = c;
        }
        """;

    /// <summary>Blended, no depth, both faces, stencil off unless the material sets it.</summary>
    public static RenderState State => RenderState.Transparent with { ZTest = CompareFunction.Always, Cull = CullMode.Off };

    /// <summary>
    /// Guards Register, so repeated calls neither build nor register the shaders again.
    /// </summary>
    private static bool _registered;

    /// <summary>Registers both shaders (once; <see cref="DefaultMaterial"/> does it on first use).</summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        // Shared by all four shaders, so a property added here reaches each of them. The wide
        // _ClipRect lets ordinary canvas positions through if the clip keyword is on but no
        // rectangle was set. The stencil names are the ones StencilMaterial writes, and the two
        // stencil masks and _ColorMask match the default arguments of its Add.
        ShaderPropertyDefault[] common =
        [
            ShaderPropertyDefault.Texture("_MainTex"),
            ShaderPropertyDefault.Color("_Color", Color.White),
            ShaderPropertyDefault.Vector("_ClipRect", new Vector4(-32767, -32767, 32767, 32767)),
            ShaderPropertyDefault.Vector("_ClipSoftness", Vector4.Zero),
            ShaderPropertyDefault.Float("_Stencil", 0),
            ShaderPropertyDefault.Float("_StencilComp", 8),
            ShaderPropertyDefault.Float("_StencilOp", 0),
            ShaderPropertyDefault.Float("_StencilReadMask", 255),
            ShaderPropertyDefault.Float("_StencilWriteMask", 255),
            ShaderPropertyDefault.Float("_ColorMask", 15),
        ];
        Shader.Register(new ShaderSource
        {
            Name = DefaultName,
            RenderQueue = (int)RenderQueue.Transparent,
            Tags = new Dictionary<string, string> { ["RenderType"] = "Transparent" },
            Properties = common,
            Keywords = [ClipRectKeyword],
            Passes = [new ShaderPass("Default", Vertex, DefaultFragment, State)],
        });
        // Each keyword listed here corresponds to an #ifdef in the fragment text, so a new effect
        // needs both. The default _GrayMaskColor has alpha 0, which makes UI_GRAY alone give plain
        // grey.
        Shader.Register(new ShaderSource
        {
            Name = StandardName,
            RenderQueue = (int)RenderQueue.Transparent,
            Tags = new Dictionary<string, string> { ["RenderType"] = "Transparent" },
            Properties =
            [
                .. common,
                ShaderPropertyDefault.Color("_GrayMaskColor", new Color(0, 0, 0, 0)),
                ShaderPropertyDefault.Vector("_SoftSize", Vector4.Zero),
                ShaderPropertyDefault.Texture("_AtlasTex1", "black"),
                ShaderPropertyDefault.Texture("_AtlasTex2", "black"),
                ShaderPropertyDefault.Texture("_AtlasTex3", "black"),
                ShaderPropertyDefault.Float("_SrcBlend", 5),
                ShaderPropertyDefault.Float("_DstBlend", 10),
            ],
            Keywords = [ClipRectKeyword, "UI_GRAY", "UI_SOFT_CLIP", "UI_RICH_TEXT", "UI_MODEL_SHOW"],
            Passes = [new ShaderPass("Standard", Vertex, StandardFragment, State)],
        });
        // With _GrayLerp at its default 0 the lerp variant gives full grey, the same as without
        // the keyword; 1 gives back the source colour.
        Shader.Register(new ShaderSource
        {
            Name = GrayscaleName,
            RenderQueue = (int)RenderQueue.Transparent,
            Tags = new Dictionary<string, string> { ["RenderType"] = "Transparent" },
            Properties = [.. common, ShaderPropertyDefault.Float("_GrayLerp", 0)],
            Keywords = [ClipRectKeyword, "GRAYSCALE_LERP"],
            Passes = [new ShaderPass("Grayscale", Vertex, GrayscaleFragment, State)],
        });
        // At the default _Distance of 0 the nine taps fall on one point and average to the
        // unblurred picture. At 0.01 they reach 0.01 to each side in u and v, whatever the size of
        // the texture.
        Shader.Register(new ShaderSource
        {
            Name = BlurName,
            RenderQueue = (int)RenderQueue.Transparent,
            Tags = new Dictionary<string, string> { ["RenderType"] = "Transparent" },
            Properties = [.. common, ShaderPropertyDefault.Float("_Distance", 0)],
            Keywords = [ClipRectKeyword],
            Passes = [new ShaderPass("Blur", Vertex, BlurFragment, State)],
        });
    }

    /// <summary>The shared material of graphics that set none ("UI/Default").</summary>
    public static Material DefaultMaterial
    {
        get
        {
            // A material reference can be non-null and still test false through the engine's own
            // check, so both tests are made and such a material is replaced instead of returned.
            if (_default is null || !_default)
            {
                // Has to come before the lookup, which relies on the name being registered. When
                // the material is made a second time, this call returns at once.
                Register();
                _default = new Material(Shader.Find(DefaultName)!) { Name = "Default UI Material" };
            }
            return _default;
        }
    }
}
