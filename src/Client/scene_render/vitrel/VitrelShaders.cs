/*
 * Holds the GLSL text of four shaders and hands it to the engine through Register, which runs as a
 * module initializer and does nothing when called again. The shaders that write depth and those
 * that read it are tied only by how they pack it: DepthFragment splits depth over red and green
 * and LitFragment adds the two up again, while ShadowQuadFragment reads red alone. Uniforms and
 * keywords are typed out inside the text, so they must match the strings of ShaderPropertyName
 * letter for letter; the C# compiler can't check this.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Maths;
using Engine.Rendering;

namespace Vitrel;

/// <summary>
/// The rendering library's shaders, registered with the engine when the game's assembly loads:
/// the lit shader that reads every value of <see cref="ShaderPropertyName"/> (main light, ambient,
/// four extra lights, the top light, the scene shadow map, reflection cubemaps, normal map,
/// specular, emission, alpha cut-out, lightmap on the second UV set), the two depth writers of the
/// shadow cameras and the shadow quad's receiver.
/// </summary>
public static class VitrelShaders
{
    /// <summary>
    /// These are the names the shaders are registered under. As constants they are copied into
    /// assemblies that use them, so a rename needs those rebuilt.
    /// </summary>
    public const string LitName = "Vitrel/Lit";
    public const string CameraDepthName = "Vitrel/CameraDepth";
    public const string CameraDepthSimpleName = "Vitrel/CameraDepthSimple";
    public const string ShadowQuadName = "Vitrel/ShadowQuad";

    /// <summary>Depth bias of the shadow comparison, in the shadow camera's 0..1 depth.</summary>
    public const float ShadowBias = 0.004f;

    /// <summary>
    /// Normals are multiplied from the left by the inverse matrix, which keeps them at right angles
    /// to the surface under uneven scaling; tangents, which lie in the surface, use the plain
    /// object matrix. The sign of in_Tangent.w flips the bitangent for mirrored UVs, with zero
    /// counting as positive. Each ST vector holds scale in xy and offset in zw: (2, 2, 0.5, 0)
    /// takes UV (0.25, 0.5) to (1, 1). The in_ inputs are not declared in this text, so the engine
    /// has to supply them.
    /// </summary>
    private const string LitVertex = """
        uniform mat4 _MatrixMVP;
        uniform mat4 _ObjectToWorld;
        uniform mat4 _WorldToObject;
        uniform vec4 _MainTex_ST;
        uniform vec4 _LightmapST;
        out vec2 v_uv;
        out vec2 v_uv1;
        out vec3 v_normal;
        out vec3 v_tangent;
        out vec3 v_bitangent;
        out vec4 v_color;
        out vec3 v_world;
        void main() {
            v_uv = in_UV0 * _MainTex_ST.xy + _MainTex_ST.zw;
            v_uv1 = in_UV1 * _LightmapST.xy + _LightmapST.zw;
            v_normal = (vec4(in_Normal, 0.0) * _WorldToObject).xyz;
            v_tangent = (_ObjectToWorld * vec4(in_Tangent.xyz, 0.0)).xyz;
            v_bitangent = cross(v_normal, v_tangent) * (in_Tangent.w < 0.0 ? -1.0 : 1.0);
            v_color = in_Color;
            v_world = (_ObjectToWorld * vec4(in_Position, 1.0)).xyz;
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
        }
        """;

    /// <summary>
    /// Shadow stays 0 unless both shadow keywords are on and the point lies inside the map. With
    /// here 0.65, a stored depth of 0.64 shadows the point (0.646 is greater) and 0.647 does not;
    /// the 0.004 is a literal, to be kept equal to ShadowBias by hand. A lightmap replaces ambient
    /// and direct light. QRN_SHADOW_MIX_ON lets shadow darken ambient or lightmap too: ambient 0.2,
    /// direct 0.8 and shadow 0.5 give 0.5 with it, 0.6 without. Specular, reflection and emission
    /// are added after the albedo product, so albedo does not tint them. An identity top-light
    /// matrix means no top light.
    /// </summary>
    private const string LitFragment = """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _WorldSpaceLightPos0;
        uniform vec4 _LightColor0;
        uniform vec4 glstate_lightmodel_ambient;
        uniform vec3 _WorldSpaceCameraPos;
        uniform vec4 QRN_GAdditionLightColor0;
        uniform vec4 QRN_GAdditionLightColor1;
        uniform vec4 QRN_GAdditionLightColor2;
        uniform vec4 QRN_GAdditionLightColor3;
        uniform vec4 QRN_GAdditionLightDir0;
        uniform vec4 QRN_GAdditionLightDir1;
        uniform vec4 QRN_GAdditionLightDir2;
        uniform vec4 QRN_GAdditionLightDir3;
        #ifdef LIGHTMAP_ON
        uniform sampler2D _LightmapTex;
        #endif
        #ifdef QRN_ALPHA_CUTOUT
        uniform float _Cutoff;
        #endif
        #ifdef QRN_NORMAL_MAP_ON
        uniform sampler2D _BumpMap;
        #ifdef QRN_NORMAL_MAP_USE_SCALE
        uniform float _BumpScale;
        #endif
        #endif
        #ifdef QRN_SPECULAR_ON
        uniform float _Shininess;
        #ifdef QRN_SPECULAR_USE_COLOR
        uniform vec4 _SpecColor;
        #endif
        #endif
        #ifdef QRN_EMISSION_ON
        uniform sampler2D _EmissionMap;
        uniform vec4 _EmissionColor;
        #endif
        #ifdef QRN_TOP_LIGHT_ON
        uniform mat4 QRN_SceneTopLightWorld2ProjectorMatrix;
        uniform float QRN_SceneTopLightIntensity;
        uniform float QRN_SceneTopLightPower;
        #endif
        #ifdef QRN_CUSTOM_REFL_CUBMAP
        uniform samplerCube _ReflectionCubemap;
        #endif
        #ifdef QRN_GLOBAL_REFL_CUBMAP0
        uniform samplerCube QRN_GReflectionCubemap0;
        #endif
        #ifdef QRN_GLOBAL_REFL_CUBMAP1
        uniform samplerCube QRN_GReflectionCubemap1;
        #endif
        uniform float _ReflectionStrength;
        #ifdef QRN_REFL_USE_COLOR
        uniform vec4 _ReflectionColor;
        #endif
        #ifdef QRN_REFL_USE_FRESNEL
        uniform float _FresnelPower;
        #endif
        #ifdef QRN_SHADOW_ON
        #ifdef QRN_RECEIVE_SHADOW
        uniform mat4 QRN_GShadowViewProjectionMatrix;
        uniform sampler2D QRN_GShadowMap;
        uniform float QRN_GShadowStrength;
        uniform float QRN_GShadowSoftClip;
        #endif
        #endif
        in vec2 v_uv;
        in vec2 v_uv1;
        in vec3 v_normal;
        in vec3 v_tangent;
        in vec3 v_bitangent;
        in vec4 v_color;
        in vec3 v_world;
        out vec4 fragColor;

        vec3 extraLight(vec4 colour, vec4 dir, vec3 n) {
            float len = length(dir.xyz);
            if (len <= 0.0) return vec3(0.0);
            return colour.rgb * max(dot(n, dir.xyz / len), 0.0);
        }

        void main() {
            vec4 albedo = texture(_MainTex, v_uv) * _Color * v_color;
        #ifdef QRN_ALPHA_CUTOUT
            if (albedo.a < _Cutoff) discard;
        #endif
            vec3 n = normalize(v_normal);
        #ifdef QRN_NORMAL_MAP_ON
        #ifdef QRN_BUMPMASKTEX_HALFUV
            vec3 bump = texture(_BumpMap, v_uv * 0.5).xyz * 2.0 - 1.0;
        #else
            vec3 bump = texture(_BumpMap, v_uv).xyz * 2.0 - 1.0;
        #endif
        #ifdef QRN_NORMAL_MAP_USE_SCALE
            bump.xy *= _BumpScale;
        #endif
            if (length(v_tangent) > 0.0) n = normalize(mat3(normalize(v_tangent), normalize(v_bitangent), n) * bump);
        #endif
            vec3 l = _WorldSpaceLightPos0.w == 0.0 ? normalize(_WorldSpaceLightPos0.xyz) : normalize(_WorldSpaceLightPos0.xyz - v_world);
            vec3 v = normalize(_WorldSpaceCameraPos - v_world);

            float shadow = 0.0;
        #ifdef QRN_SHADOW_ON
        #ifdef QRN_RECEIVE_SHADOW
            vec4 sc = QRN_GShadowViewProjectionMatrix * vec4(v_world, 1.0);
            vec3 sn = sc.xyz / sc.w;
            float edge = max(abs(sn.x), abs(sn.y));
            if (edge < 1.0 && sn.z < 1.0) {
                vec4 enc = texture(QRN_GShadowMap, sn.xy * 0.5 + 0.5);
                float stored = enc.r + enc.g / 255.0;
                float here = sn.z * 0.5 + 0.5;
                float fade = clamp((1.0 - edge) / max(QRN_GShadowSoftClip, 0.0001), 0.0, 1.0);
                shadow = here - 0.004 > stored ? QRN_GShadowStrength * fade : 0.0;
            }
        #endif
        #endif
            vec3 direct = _LightColor0.rgb * max(dot(n, l), 0.0);
        #ifdef LIGHTMAP_ON
            vec3 light = texture(_LightmapTex, v_uv1).rgb;
        #ifdef QRN_SHADOW_MIX_ON
            light *= 1.0 - shadow;
        #endif
        #else
        #ifdef QRN_SHADOW_MIX_ON
            vec3 light = (glstate_lightmodel_ambient.rgb + direct) * (1.0 - shadow);
        #else
            vec3 light = glstate_lightmodel_ambient.rgb + direct * (1.0 - shadow);
        #endif
        #endif
            light += extraLight(QRN_GAdditionLightColor0, QRN_GAdditionLightDir0, n);
            light += extraLight(QRN_GAdditionLightColor1, QRN_GAdditionLightDir1, n);
            light += extraLight(QRN_GAdditionLightColor2, QRN_GAdditionLightDir2, n);
            light += extraLight(QRN_GAdditionLightColor3, QRN_GAdditionLightDir3, n);
        #ifdef QRN_TOP_LIGHT_ON
            if (QRN_SceneTopLightWorld2ProjectorMatrix != mat4(1.0)) {
                vec4 tp = QRN_SceneTopLightWorld2ProjectorMatrix * vec4(v_world, 1.0);
                float t = clamp(1.0 - max(abs(tp.x), abs(tp.y)), 0.0, 1.0);
                light += vec3(QRN_SceneTopLightIntensity * pow(t, max(QRN_SceneTopLightPower, 0.0001)));
            }
        #endif
            vec3 colour = albedo.rgb * light;
        #ifdef QRN_SPECULAR_ON
            vec3 h = normalize(l + v);
            vec3 spec = _LightColor0.rgb * pow(max(dot(n, h), 0.0), max(_Shininess, 1.0)) * (1.0 - shadow);
        #ifdef QRN_SPECULAR_USE_COLOR
            spec *= _SpecColor.rgb;
        #endif
        #ifdef QRN_MASK_ALPHA_SPECULAR
            spec *= albedo.a;
        #endif
            colour += spec;
        #endif
            vec3 r = reflect(-v, n);
            vec3 refl = vec3(0.0);
        #ifdef QRN_CUSTOM_REFL_CUBMAP
            refl = texture(_ReflectionCubemap, r).rgb;
        #else
        #ifdef QRN_GLOBAL_REFL_CUBMAP1
            refl = texture(QRN_GReflectionCubemap1, r).rgb;
        #endif
        #ifdef QRN_GLOBAL_REFL_CUBMAP0
            refl = texture(QRN_GReflectionCubemap0, r).rgb;
        #endif
        #endif
        #ifdef QRN_REFL_USE_COLOR
            refl *= _ReflectionColor.rgb;
        #endif
        #ifdef QRN_REFL_USE_FRESNEL
            refl *= pow(1.0 - max(dot(n, v), 0.0), max(_FresnelPower, 0.0001));
        #endif
            colour += refl * _ReflectionStrength;
        #ifdef QRN_EMISSION_ON
            colour += texture(_EmissionMap, v_uv).rgb * _EmissionColor.rgb;
        #endif
            fragColor = vec4(colour, albedo.a);
        }
        """;

    /// <summary>
    /// Shared by both depth writers. It passes on nothing but the clip position, since their
    /// fragments take depth from gl_FragCoord.z.
    /// </summary>
    private const string DepthVertex = """
        uniform mat4 _MatrixMVP;
        void main() {
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
        }
        """;

    // Depth in two 8-bit steps (red the coarse part, green the rest), so four 8-bit channels keep it as well as two 16-bit ones.
    private const string DepthFragment = """
        out vec4 fragColor;
        void main() {
            float d = gl_FragCoord.z * 255.0;
            fragColor = vec4(floor(d) / 255.0, fract(d), 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Writes the whole depth to red, green and blue alike, so a reader needs just one channel; in
    /// an 8-bit target that leaves steps of 1/255, about 0.0039.
    /// </summary>
    private const string DepthSimpleFragment = """
        out vec4 fragColor;
        void main() {
            fragColor = vec4(gl_FragCoord.z, gl_FragCoord.z, gl_FragCoord.z, 1.0);
        }
        """;

    /// <summary>
    /// Passes the world position on because the fragment has to project it a second time, through
    /// the shadow camera's matrix.
    /// </summary>
    private const string ShadowQuadVertex = """
        uniform mat4 _MatrixMVP;
        uniform mat4 _ObjectToWorld;
        out vec3 v_world;
        void main() {
            v_world = (_ObjectToWorld * vec4(in_Position, 1.0)).xyz;
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
        }
        """;

    /// <summary>
    /// Draws black whose alpha is the shadow, so unshadowed points are fully transparent. The point
    /// is projected into the shadow camera, and sn.xy from -1..1 becomes a map coordinate in 0..1.
    /// Shadow fades towards the map's border: with edge 0.95 and soft clip 0.1 the fade is 0.05 /
    /// 0.1 = 0.5, so strength 1 gives alpha 0.5. The floor of 0.0001 avoids dividing by zero and
    /// makes a soft clip of 0 an almost hard edge. The bias of 0.02 is about five 8-bit depth
    /// steps, which allows for a map read from red alone.
    /// </summary>
    private const string ShadowQuadFragment = """
        uniform mat4 QRN_ShadowViewProjectionMatrix;
        uniform sampler2D QRN_ShadowMap;
        uniform float QRN_ShadowStrength;
        uniform float QRN_ShadowSoftClip;
        in vec3 v_world;
        out vec4 fragColor;
        void main() {
            vec4 sc = QRN_ShadowViewProjectionMatrix * vec4(v_world, 1.0);
            vec3 sn = sc.xyz / sc.w;
            float edge = max(abs(sn.x), abs(sn.y));
            float shadow = 0.0;
            if (edge < 1.0) {
                float stored = texture(QRN_ShadowMap, sn.xy * 0.5 + 0.5).r;
                float here = sn.z * 0.5 + 0.5;
                float fade = clamp((1.0 - edge) / max(QRN_ShadowSoftClip, 0.0001), 0.0, 1.0);
                shadow = here - 0.02 > stored ? QRN_ShadowStrength * fade : 0.0;
            }
            fragColor = vec4(0.0, 0.0, 0.0, shadow);
        }
        """;

    /// <summary>
    /// Lists the keywords registered with the lit shader, the ones LitFragment tests with #ifdef. A
    /// new #ifdef there needs its keyword added here as well. LIGHTMAP_ON is written out because
    /// ShaderPropertyName has no constant for it.
    /// </summary>
    public static readonly string[] LitKeywords =
    [
        "LIGHTMAP_ON",
        ShaderPropertyName.KW_ALPHA_CUTOUT, ShaderPropertyName.KW_ENABLE_EMISSION, ShaderPropertyName.KW_ENABLE_NORMAL_MAP,
        ShaderPropertyName.KW_NORMAL_MAP_USE_SCALE, ShaderPropertyName.KW_ENABLE_SPECULAR, ShaderPropertyName.KW_SPECULAR_USE_COLOR,
        ShaderPropertyName.KW_ENABLE_TOP_LIGHT, ShaderPropertyName.KW_REFLECTION_CUBEMAP_CUSTOM, ShaderPropertyName.KW_REFLECTION_CUBEMAP_GLOBAL0,
        ShaderPropertyName.KW_REFLECTION_CUBEMAP_GLOBAL1, ShaderPropertyName.KW_REFLECTION_USE_FRESNEL, ShaderPropertyName.KW_REFLECTION_USE_COLOR,
        ShaderPropertyName.KW_BUMPMASKTEX_HALFUV, ShaderPropertyName.KW_MASK_ALPHA_SPECULAR, ShaderPropertyName.KW_SHADOW_ON,
        ShaderPropertyName.KW_SHADOW_MIX_ON, ShaderPropertyName.KW_RECEIVE_SHADOW,
    ];

    /// <summary>
    /// Goes from 0 to 1 at the first Register and is not set back; an int because
    /// Interlocked.Exchange swaps it.
    /// </summary>
    private static int s_registered;

    /// <summary>Registers the shaders once (also run when the game's assembly loads).</summary>
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "The shaders must exist before any scene names them.")]
    public static void Register()
    {
        // Exchange sets the flag and returns its old value in one step, so of two threads arriving
        // together one sees 0 and registers, and the other sees 1 and returns.
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        var opaque = new Dictionary<string, string> { ["RenderType"] = "Opaque" };
        // Several defaults are neutral: white colours and a white lightmap multiply by 1, black
        // emission adds nothing, and shadow strength 0 cancels the shadow even where the depth
        // test finds one. The white shadow map decodes to 1 + 1/255, beyond any depth that passes
        // the sn.z test, so it casts no shadow either. The shadow entries are there under their
        // global names, the same ones the fragment declares.
        Shader.Register(new ShaderSource
        {
            Name = LitName,
            Tags = opaque,
            Properties =
            [
                ShaderPropertyDefault.Texture("_MainTex"),
                ShaderPropertyDefault.Color("_Color", Color.White),
                ShaderPropertyDefault.Float("_Cutoff", 0.5f),
                ShaderPropertyDefault.Texture("_BumpMap", "bump"),
                ShaderPropertyDefault.Float("_BumpScale", 1f),
                ShaderPropertyDefault.Float("_Shininess", 16f),
                ShaderPropertyDefault.Color("_SpecColor", Color.White),
                ShaderPropertyDefault.Texture("_EmissionMap"),
                ShaderPropertyDefault.Color("_EmissionColor", Color.Black),
                ShaderPropertyDefault.Float("_ReflectionStrength", 1f),
                ShaderPropertyDefault.Color("_ReflectionColor", Color.White),
                ShaderPropertyDefault.Float("_FresnelPower", 2f),
                ShaderPropertyDefault.Texture("_LightmapTex", "white"),
                ShaderPropertyDefault.Float(ShaderPropertyName.SHADOW_STRENGTH_G, 0f),
                ShaderPropertyDefault.Float(ShaderPropertyName.SHADOW_SOFT_CLIP_G, 0f),
                ShaderPropertyDefault.Texture(ShaderPropertyName.SHADOW_MAP_G, "white"),
            ],
            Keywords = LitKeywords,
            Passes = [new ShaderPass("Forward", LitVertex, LitFragment, RenderState.Opaque)],
        });
        // This writer's red and green packing is undone in LitFragment by enc.r + enc.g / 255, so
        // the two must change together. At depth 0.5, d is 127.5: red gets 127/255, green 0.5, and
        // the sum is 0.5 again.
        Shader.Register(new ShaderSource
        {
            Name = CameraDepthName,
            Passes = [new ShaderPass("Depth", DepthVertex, DepthFragment, RenderState.Opaque)],
        });
        Shader.Register(new ShaderSource
        {
            Name = CameraDepthSimpleName,
            Passes = [new ShaderPass("Depth", DepthVertex, DepthSimpleFragment, RenderState.Opaque)],
        });
        // The transparent queue and render state go with the fragment's alpha output, which is
        // meant to be blended over what is already drawn. Strength is 1 from the start, but the
        // white default map stores depth 1, which no point up to depth 1 can lie behind, so
        // nothing darkens until a real map is set. Soft clip 0.1 fades the shadow over the outer
        // tenth of the map.
        Shader.Register(new ShaderSource
        {
            Name = ShadowQuadName,
            RenderQueue = (int)RenderQueue.Transparent,
            Properties =
            [
                ShaderPropertyDefault.Texture(ShaderPropertyName.SHADOW_MAP, "white"),
                ShaderPropertyDefault.Float(ShaderPropertyName.SHADOW_STRENGTH, 1f),
                ShaderPropertyDefault.Float(ShaderPropertyName.SHADOW_SOFT_CLIP, 0.1f),
            ],
            Passes = [new ShaderPass("Shadow", ShadowQuadVertex, ShadowQuadFragment, RenderState.Transparent)],
        });
    }
}
