using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// The shaders the program ships with: unlit texture-colour, lit (main light, ambient, lightmap),
/// the copy blit and the depth writer cameras use for their depth texture. Unlit, lit and the
/// particle shaders honour the rect-clip keyword <see cref="ClipRectKeyword"/>: fragments whose
/// clip-space position (x, y, each -1..1 across the viewport) lies outside "_ClipRect" = (x min,
/// y min, x max, y max) are discarded.
/// </summary>
[Engine.Scripting.LuaClass]
public static class BuiltinShaders
{
    public const string UnlitName = "Builtin/Unlit";
    public const string LitName = "Builtin/Lit";
    public const string BlitCopyName = "Builtin/BlitCopy";
    public const string DepthName = "Builtin/Depth";

    /// <summary>The rect-clip keyword, the same name the UI shaders use.</summary>
    public const string ClipRectKeyword = "UI_CLIP_RECT";

    /// <summary>
    /// Fragment-stage declarations of the rect clip: "_ClipRect" and <c>CLIP_RECT_DISCARD</c>, a
    /// statement to put first in main (nothing without the keyword). The vertex stage writes
    /// <c>v_clipPos</c>.
    /// </summary>
    internal const string ClipRectFragment = """
        #ifdef UI_CLIP_RECT
        uniform vec4 _ClipRect;
        in vec4 v_clipPos;
        #define CLIP_RECT_DISCARD { vec2 clipP = v_clipPos.xy / v_clipPos.w; if (clipP.x < _ClipRect.x || clipP.y < _ClipRect.y || clipP.x > _ClipRect.z || clipP.y > _ClipRect.w) discard; }
        #else
        #define CLIP_RECT_DISCARD
        #endif

        """;

    /// <summary>The default "_ClipRect": wide enough that nothing is cut while no rectangle is given.</summary>
    internal static ShaderPropertyDefault ClipRectDefault => ShaderPropertyDefault.Vector("_ClipRect", new System.Numerics.Vector4(-32767, -32767, 32767, 32767));

    /// <summary>Position, uv0 with "_MainTex_ST" and the vertex colour: the vertex stage of every unlit shader.</summary>
    internal const string UnlitVertex = """
        uniform mat4 _MatrixMVP;
        uniform vec4 _MainTex_ST;
        out vec2 v_uv;
        out vec4 v_color;
        out vec4 v_clipPos;
        void main() {
            v_uv = in_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
            v_color = in_Color;
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
            v_clipPos = gl_Position;
        }
        """;

    private const string UnlitFragment = ClipRectFragment + """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        in vec2 v_uv;
        in vec4 v_color;
        out vec4 fragColor;
        void main() {
            CLIP_RECT_DISCARD
            fragColor = texture(_MainTex, v_uv) * _Color * v_color;
        }
        """;

    private const string LitVertex = """
        uniform mat4 _MatrixMVP;
        uniform mat4 _ObjectToWorld;
        uniform mat4 _WorldToObject;
        uniform vec4 _MainTex_ST;
        uniform vec4 _LightmapST;
        out vec2 v_uv;
        out vec2 v_uv1;
        out vec3 v_normal;
        out vec4 v_color;
        out vec3 v_world;
        out vec4 v_clipPos;
        void main() {
            v_uv = in_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
            v_uv1 = in_UV1 * _LightmapST.xy + _LightmapST.zw;
            v_normal = (vec4(in_Normal, 0.0) * _WorldToObject).xyz;
            v_color = in_Color;
            v_world = (_ObjectToWorld * vec4(in_Position, 1.0)).xyz;
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
            v_clipPos = gl_Position;
        }
        """;

    private const string LitFragment = ClipRectFragment + """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _WorldSpaceLightPos0;
        uniform vec4 _LightColor0;
        uniform vec4 glstate_lightmodel_ambient;
        #ifdef LIGHTMAP_ON
        uniform sampler2D _LightmapTex;
        #endif
        #ifdef _ALPHATEST_ON
        uniform float _Cutoff;
        #endif
        in vec2 v_uv;
        in vec2 v_uv1;
        in vec3 v_normal;
        in vec4 v_color;
        in vec3 v_world;
        out vec4 fragColor;
        void main() {
            CLIP_RECT_DISCARD
            vec4 albedo = texture(_MainTex, v_uv) * _Color * v_color;
        #ifdef _ALPHATEST_ON
            if (albedo.a < _Cutoff) discard;
        #endif
            vec3 n = normalize(v_normal);
            vec3 l = _WorldSpaceLightPos0.w == 0.0 ? normalize(_WorldSpaceLightPos0.xyz) : normalize(_WorldSpaceLightPos0.xyz - v_world);
        #ifdef LIGHTMAP_ON
            vec3 light = texture(_LightmapTex, v_uv1).rgb;
        #else
            vec3 light = glstate_lightmodel_ambient.rgb + _LightColor0.rgb * max(dot(n, l), 0.0);
        #endif
            fragColor = vec4(albedo.rgb * light, albedo.a);
        }
        """;

    private const string BlitVertex = """
        uniform mat4 _MatrixMVP;
        uniform vec4 _MainTex_ST;
        out vec2 v_uv;
        void main() {
            v_uv = in_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
        }
        """;

    private const string BlitFragment = """
        uniform sampler2D _MainTex;
        in vec2 v_uv;
        out vec4 fragColor;
        void main() {
            fragColor = texture(_MainTex, v_uv);
        }
        """;

    private const string DepthVertex = """
        uniform mat4 _MatrixMVP;
        void main() {
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
        }
        """;

    private const string DepthFragment = """
        out vec4 fragColor;
        void main() {
            fragColor = vec4(gl_FragCoord.z, gl_FragCoord.z, gl_FragCoord.z, 1.0);
        }
        """;

    internal static void RegisterAll()
    {
        var texColour = new[]
        {
            ShaderPropertyDefault.Texture("_MainTex"),
            ShaderPropertyDefault.Color("_Color", Color.White),
            ClipRectDefault,
        };
        Shader.Register(new ShaderSource
        {
            Name = UnlitName,
            Tags = new Dictionary<string, string> { ["RenderType"] = "Opaque" },
            Properties = texColour,
            Keywords = [ClipRectKeyword],
            Passes = [new ShaderPass("Unlit", UnlitVertex, UnlitFragment, RenderState.Opaque)],
        });
        Shader.Register(new ShaderSource
        {
            Name = LitName,
            Tags = new Dictionary<string, string> { ["RenderType"] = "Opaque" },
            Properties = [.. texColour, ShaderPropertyDefault.Float("_Cutoff", 0.5f), ShaderPropertyDefault.Texture("_LightmapTex", "white")],
            Keywords = ["LIGHTMAP_ON", "_ALPHATEST_ON", ClipRectKeyword],
            Passes = [new ShaderPass("Forward", LitVertex, LitFragment, RenderState.Opaque)],
        });
        Shader.Register(new ShaderSource
        {
            Name = BlitCopyName,
            Properties = [ShaderPropertyDefault.Texture("_MainTex")],
            Passes = [new ShaderPass("Copy", BlitVertex, BlitFragment, RenderState.FullScreen)],
        });
        Shader.Register(new ShaderSource
        {
            Name = DepthName,
            Tags = new Dictionary<string, string> { ["RenderType"] = "Opaque" },
            Passes = [new ShaderPass("Depth", DepthVertex, DepthFragment, RenderState.Opaque)],
        });
    }

    /// <summary>The vertex body of the copy blit, for shaders that draw a full-target quad.</summary>
    public static string FullScreenVertex => BlitVertex;
}
