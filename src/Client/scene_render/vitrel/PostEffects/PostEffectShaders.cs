/*
 * Builds the fragment shader text for five screen effects and registers each under its name with
 * property defaults and an ordered pass list. PostEffectsBase calls Register from its static
 * constructor, so the shaders exist before an effect's Awake looks one up through FindShader.
 * Fragment and Pass assemble the text from shared helper snippets, and one method per shader
 * supplies the rest. Effects blit by pass index and set uniforms by name, so the order of a Passes
 * array and the uniform names must stay in step with the effect's RenderImage.
 */
using Engine.Rendering;

namespace Vitrel;

/// <summary>
/// The screen-effect shaders the program ships, registered under the names the effects look up:
/// "Vitrel/PostEffectBloom", "Vitrel/PostEffectDepthOfField", "Vitrel/PostEffectGaussianBlur",
/// "Vitrel/PostEffectRadialBlur" and "Vitrel/MotionBlurEffects". Every pass draws a full-target quad
/// reading "_MainTex"; blur taps are measured in texels of the texture they read.
/// </summary>
public static class PostEffectShaders
{
    /// <summary>
    /// Registration and the effects' ShaderName overrides share these constants, so a lookup by
    /// name finds what was registered.
    /// </summary>
    public const string BloomName = "Vitrel/PostEffectBloom";
    public const string DepthOfFieldName = "Vitrel/PostEffectDepthOfField";
    public const string GaussianBlurName = "Vitrel/PostEffectGaussianBlur";
    public const string RadialBlurName = "Vitrel/PostEffectRadialBlur";
    public const string MotionBlurName = "Vitrel/MotionBlurEffects";

    private static bool registered;

    // Seven taps of a Gaussian (sigma about 1.5 taps) along one axis.
    private const string Blur7 = """
        vec4 blur7(sampler2D tex, vec2 uv, vec2 step) {
            const float w0 = 0.2270, w1 = 0.1946, w2 = 0.1216, w3 = 0.0540;
            vec4 c = texture(tex, uv) * w0;
            c += (texture(tex, uv + step) + texture(tex, uv - step)) * w1;
            c += (texture(tex, uv + 2.0 * step) + texture(tex, uv - 2.0 * step)) * w2;
            c += (texture(tex, uv + 3.0 * step) + texture(tex, uv - 3.0 * step)) * w3;
            return c / (w0 + 2.0 * (w1 + w2 + w3));
        }
        """;

    // Thirteen taps (sigma about 3 taps) for the finer blur.
    private const string Blur13 = """
        vec4 blur13(sampler2D tex, vec2 uv, vec2 step) {
            float w[7] = float[7](0.1330, 0.1258, 0.1063, 0.0803, 0.0543, 0.0328, 0.0177);
            vec4 c = texture(tex, uv) * w[0];
            float total = w[0];
            for (int i = 1; i < 7; i++) {
                c += (texture(tex, uv + float(i) * step) + texture(tex, uv - float(i) * step)) * w[i];
                total += 2.0 * w[i];
            }
            return c / total;
        }
        """;

    /// <summary>
    /// Size of one texel in 0..1 texture coordinates, taken from the top mip level: a 480 x 270
    /// texture gives (1/480, 1/270). The vec2 conversion keeps the division out of integers.
    /// </summary>
    private const string Texel = "vec2 texel(sampler2D tex) { return 1.0 / vec2(textureSize(tex, 0)); }\n";

    /// <summary>
    /// GLSL needs a declaration before its use, which fixes this order: uniforms first, since
    /// helpers such as bright and zoom read them, then texel, the helpers and main. _MainTex is
    /// declared here, so the uniforms argument must leave it out. The body reads v_uv and has to
    /// write fragColor.
    /// </summary>
    private static string Fragment(string uniforms, string helpers, string body) =>
        "uniform sampler2D _MainTex;\n" + uniforms + "\nin vec2 v_uv;\nout vec4 fragColor;\n" + Texel + helpers + "\nvoid main() {\n" + body + "\n}\n";

    /// <summary>
    /// All passes share one full-screen vertex shader and render state, so they differ only in name
    /// and fragment code.
    /// </summary>
    private static ShaderPass Pass(string name, string uniforms, string helpers, string body) =>
        new(name, BuiltinShaders.FullScreenVertex, Fragment(uniforms, helpers, body), RenderState.FullScreen);

    /// <summary>Registers the five shaders once (later calls do nothing).</summary>
    public static void Register()
    {
        if (registered) return;
        // Set before the work starts, so a nested call would return at once.
        registered = true;
        RegisterBloom();
        RegisterDepthOfField();
        RegisterGaussianBlur();
        RegisterRadialBlur();
        RegisterMotionBlur();
    }

    /// <summary>
    /// Pass 0 adds the bloom texture times the intensity and keeps the source alpha; the default
    /// intensity of 0 adds nothing. Passes 1 to 3 shrink with one, four or nine taps and apply the
    /// threshold. Passes 4 and 5 blur vertically and horizontally with seven taps, 6 and 7 with
    /// thirteen.
    /// </summary>
    private static void RegisterBloom()
    {
        // _Parameter: threshold, intensity, blur spread (in texels), unused.
        const string u = "uniform vec4 _Parameter;\nuniform sampler2D _Bloom;";
        // Subtracts the threshold from each channel separately rather than testing overall
        // brightness: (0.9, 0.3, 0.1) with 0.25 gives (0.65, 0.05, 0), so the hue can shift
        // towards the strongest channel.
        const string bright = "vec4 bright(vec4 c) { return max(c - vec4(_Parameter.x), vec4(0.0)); }\n";
        // The threshold comes after averaging, so a lone bright pixel can vanish: 0.8 among three
        // black ones averages 0.2, below 0.25. In DownSampleHigh the weights are 4 for the centre,
        // 2 for each of four sides and 1 for each of four corners, hence the division by 16.
        Shader.Register(new ShaderSource
        {
            Name = BloomName,
            Properties = [ShaderPropertyDefault.Texture("_MainTex"), ShaderPropertyDefault.Texture("_Bloom", "black"), ShaderPropertyDefault.Vector("_Parameter", new(0.25f, 0f, 1f, 0f))],
            Passes =
            [
                Pass("Composite", u, "", "    vec4 c = texture(_MainTex, v_uv);\n    fragColor = vec4(c.rgb + texture(_Bloom, v_uv).rgb * _Parameter.y, c.a);"),
                Pass("DownSampleLow", u, bright, "    fragColor = bright(texture(_MainTex, v_uv));"),
                Pass("DownSampleMiddle", u, bright, """
                        vec2 t = texel(_MainTex) * 0.5;
                        vec4 c = texture(_MainTex, v_uv + vec2(t.x, t.y)) + texture(_MainTex, v_uv + vec2(-t.x, t.y))
                               + texture(_MainTex, v_uv + vec2(t.x, -t.y)) + texture(_MainTex, v_uv + vec2(-t.x, -t.y));
                        fragColor = bright(c * 0.25);
                    """),
                Pass("DownSampleHigh", u, bright, """
                        vec2 t = texel(_MainTex);
                        vec4 c = texture(_MainTex, v_uv) * 4.0;
                        c += (texture(_MainTex, v_uv + vec2(t.x, 0.0)) + texture(_MainTex, v_uv - vec2(t.x, 0.0))
                            + texture(_MainTex, v_uv + vec2(0.0, t.y)) + texture(_MainTex, v_uv - vec2(0.0, t.y))) * 2.0;
                        c += texture(_MainTex, v_uv + t) + texture(_MainTex, v_uv - t)
                           + texture(_MainTex, v_uv + vec2(t.x, -t.y)) + texture(_MainTex, v_uv + vec2(-t.x, t.y));
                        fragColor = bright(c / 16.0);
                    """),
                Pass("BlurVerticalLow", u, Blur7, "    fragColor = blur7(_MainTex, v_uv, vec2(0.0, texel(_MainTex).y * _Parameter.z));"),
                Pass("BlurHorizontalLow", u, Blur7, "    fragColor = blur7(_MainTex, v_uv, vec2(texel(_MainTex).x * _Parameter.z, 0.0));"),
                Pass("BlurVerticalHigh", u, Blur13, "    fragColor = blur13(_MainTex, v_uv, vec2(0.0, texel(_MainTex).y * _Parameter.z));"),
                Pass("BlurHorizontalHigh", u, Blur13, "    fragColor = blur13(_MainTex, v_uv, vec2(texel(_MainTex).x * _Parameter.z, 0.0));"),
            ],
        });
    }

    /// <summary>
    /// Passes are numbered in array order, but the effect draws Composite (2) last, after the blurs
    /// (3 and 4). The depth formula undoes a perspective projection with depth in -1..1: window
    /// depth 0 gives near / far, and window depth 1 gives exactly 1.
    /// </summary>
    private static void RegisterDepthOfField()
    {
        // _ClipPlanes (near, far) turns the depth texture's window depth back into a distance.
        const string u = "uniform float _focusDis01;\nuniform float _blendDis01;\nuniform float _blurSpread;\nuniform sampler2D _CoCTex;\nuniform sampler2D _BlurTex;\nuniform sampler2D _CameraDepthTexture;\nuniform vec4 _ClipPlanes;";
        // With far at 1000, focus at 10 and blend at 20, a pixel 25 away gets |0.025 - 0.01| /
        // 0.02 = 0.75, so Composite takes three quarters of the blurred copy. The 1e-6 floor
        // avoids dividing by zero when the blend distance is 0; the change from sharp to blurred
        // is then almost a hard step.
        Shader.Register(new ShaderSource
        {
            Name = DepthOfFieldName,
            Properties =
            [
                ShaderPropertyDefault.Texture("_MainTex"), ShaderPropertyDefault.Texture("_CoCTex", "black"), ShaderPropertyDefault.Texture("_BlurTex"),
                ShaderPropertyDefault.Texture("_CameraDepthTexture"), ShaderPropertyDefault.Float("_focusDis01", 0f), ShaderPropertyDefault.Float("_blendDis01", 0f),
                ShaderPropertyDefault.Float("_blurSpread", 1f), ShaderPropertyDefault.Vector("_ClipPlanes", new(0.3f, 1000f, 0f, 0f)),
            ],
            Passes =
            [
                Pass("CircleOfConfusion", u, "", """
                        float n = _ClipPlanes.x, f = _ClipPlanes.y;
                        float ndc = texture(_CameraDepthTexture, v_uv).r * 2.0 - 1.0;
                        float d01 = (2.0 * n * f / (f + n - ndc * (f - n))) / f;
                        float coc = clamp(abs(d01 - _focusDis01) / max(_blendDis01, 1e-6), 0.0, 1.0);
                        fragColor = vec4(coc, coc, coc, 1.0);
                    """),
                Pass("DownSample", u, "", """
                        vec2 t = texel(_MainTex) * 0.5;
                        fragColor = (texture(_MainTex, v_uv + vec2(t.x, t.y)) + texture(_MainTex, v_uv + vec2(-t.x, t.y))
                                   + texture(_MainTex, v_uv + vec2(t.x, -t.y)) + texture(_MainTex, v_uv + vec2(-t.x, -t.y))) * 0.25;
                    """),
                Pass("Composite", u, "", "    fragColor = mix(texture(_MainTex, v_uv), texture(_BlurTex, v_uv), texture(_CoCTex, v_uv).r);"),
                Pass("BlurVertical", u, Blur7, "    fragColor = blur7(_MainTex, v_uv, vec2(0.0, texel(_MainTex).y * _blurSpread));"),
                Pass("BlurHorizontal", u, Blur7, "    fragColor = blur7(_MainTex, v_uv, vec2(texel(_MainTex).x * _blurSpread, 0.0));"),
            ],
        });
    }

    /// <summary>
    /// The passes are numbered 0 to 2 in the order the effect first uses them: shrink, vertical,
    /// horizontal. Splitting the blur by axis costs 7 + 7 samples a pixel where a full 7 x 7 kernel
    /// would take 49.
    /// </summary>
    private static void RegisterGaussianBlur()
    {
        // Distance between neighbouring taps in texels of the texture being read. At 1.48 the
        // outermost of the seven taps lies 3 x 1.48 = 4.44 texels from the pixel.
        const string u = "uniform float _BlurSpreadValue;";
        Shader.Register(new ShaderSource
        {
            Name = GaussianBlurName,
            Properties = [ShaderPropertyDefault.Texture("_MainTex"), ShaderPropertyDefault.Float("_BlurSpreadValue", 1f)],
            Passes =
            [
                Pass("DownSample", u, "", """
                        vec2 t = texel(_MainTex) * 0.5;
                        fragColor = (texture(_MainTex, v_uv + vec2(t.x, t.y)) + texture(_MainTex, v_uv + vec2(-t.x, t.y))
                                   + texture(_MainTex, v_uv + vec2(t.x, -t.y)) + texture(_MainTex, v_uv + vec2(-t.x, -t.y))) * 0.25;
                    """),
                Pass("BlurVertical", u, Blur7, "    fragColor = blur7(_MainTex, v_uv, vec2(0.0, texel(_MainTex).y * _BlurSpreadValue));"),
                Pass("BlurHorizontal", u, Blur7, "    fragColor = blur7(_MainTex, v_uv, vec2(texel(_MainTex).x * _BlurSpreadValue, 0.0));"),
            ],
        });
    }

    // Averages samples on the line from the pixel towards a centre: the centre itself stays sharp.
    private const string Zoom = """
        vec4 zoom(vec2 uv, vec2 centre, float strength, int count) {
            int n = max(count, 1);
            vec4 c = vec4(0.0);
            for (int i = 0; i < n; i++) c += texture(_MainTex, uv + (centre - uv) * strength * float(i) / float(n));
            return c / float(n);
        }
        """;

    /// <summary>
    /// Zoom starts at the pixel itself and steps by i / n, so the last sample stops just short of
    /// the full intensity: 6 samples at 0.13 reach 5/6 x 0.13, about 0.108 of the way to the focus.
    /// A count below 1 is treated as 1, which returns the picture unchanged, as does an intensity
    /// of 0.
    /// </summary>
    private static void RegisterRadialBlur()
    {
        // _IterationNum is an integer uniform, so its default below has the Int kind and the
        // effect sets it with SetInt.
        const string u = "uniform int _IterationNum;\nuniform float _Intensity;\nuniform float _FocusX;\nuniform float _FocusY;";
        Shader.Register(new ShaderSource
        {
            Name = RadialBlurName,
            Properties =
            [
                ShaderPropertyDefault.Texture("_MainTex"), new ShaderPropertyDefault("_IterationNum", ShaderValueKind.Int, new(6, 0, 0, 0)),
                ShaderPropertyDefault.Float("_Intensity", 0.13f), ShaderPropertyDefault.Float("_FocusX", 0.5f), ShaderPropertyDefault.Float("_FocusY", 0.5f),
            ],
            Passes = [Pass("RadialBlur", u, Zoom, "    fragColor = zoom(v_uv, vec2(_FocusX, _FocusY), _Intensity, _IterationNum);")],
        });
    }

    /// <summary>
    /// Uses the same zoom helper as the radial blur, so the two differ only in uniform names and
    /// defaults, and a change to Zoom alters both.
    /// </summary>
    private static void RegisterMotionBlur()
    {
        // _Value strength, (_Value2, _Value3) the still centre, _ScreenResolution the source size.
        const string u = "uniform float _IterationNumber;\nuniform float _Value;\nuniform float _Value2;\nuniform float _Value3;\nuniform vec4 _ScreenResolution;";
        // The sample count arrives as a float and int() cuts off its fraction, so 15.9 gives 15
        // samples. With the defaults the last sample reaches 14/15 x 0.125, about 0.117 of the way
        // to the centre.
        Shader.Register(new ShaderSource
        {
            Name = MotionBlurName,
            Properties =
            [
                ShaderPropertyDefault.Texture("_MainTex"), ShaderPropertyDefault.Float("_IterationNumber", 15f), ShaderPropertyDefault.Float("_Value", 0.125f),
                ShaderPropertyDefault.Float("_Value2", 0.5f), ShaderPropertyDefault.Float("_Value3", 0.5f), ShaderPropertyDefault.Vector("_ScreenResolution", new(1, 1, 0, 0)),
            ],
            Passes = [Pass("MotionBlur", u, Zoom, "    fragColor = zoom(v_uv, vec2(_Value2, _Value3), _Value, int(_IterationNumber));")],
        });
    }
}
