/*
 * Draws a depth-blurred picture by running the depth-of-field shader's passes in the order 0, 1,
 * 3, 4, 2. The base class's OnRenderImage first calls CheckResources, which makes or keeps the
 * material, and reaches RenderImage only when that check and UsableMaterial pass. RenderImage
 * works on pooled temporaries, and the final composite reads both the circle of confusion and the
 * blurred copy.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;

namespace Vitrel;

/// <summary>
/// Depth of field: from the camera's depth texture a circle of confusion (0 sharp at
/// <see cref="focusDistance"/>, 1 fully blurred from <see cref="blendDistance"/> away), then the
/// picture mixed with a down-sampled blurred copy by it. Asks its camera for the depth texture
/// while enabled.
/// </summary>
[LuaClass("Vitrel.PostEffectDepthOfField")]
public class PostEffectDepthOfField : PostEffectsBase
{
    private static readonly int FocusId = Shader.PropertyToID("_focusDis01");
    private static readonly int BlendId = Shader.PropertyToID("_blendDis01");
    private static readonly int SpreadId = Shader.PropertyToID("_blurSpread");
    private static readonly int CocId = Shader.PropertyToID("_CoCTex");
    private static readonly int BlurId = Shader.PropertyToID("_BlurTex");
    private static readonly int ClipId = Shader.PropertyToID("_ClipPlanes");

    public Shader? shader;
    public float focusDistance;
    public float blendDistance;
    public int downSampleMultiple = 4;
    public int blurIterations = 1;
    public float blurSpread = 1f;
    public Material? material;
    public Camera? cam;

    protected override string? ShaderName => PostEffectShaders.DepthOfFieldName;

    protected override void Awake()
    {
        FindShader(ref shader);
        cam = GetComponent<Camera>();
    }

    public override bool CheckResources() => CheckResources(true, shader, ref material);

    protected override void OnEnable()
    {
        if (cam) cam!.DepthTextureMode |= DepthTextureMode.Depth;
    }

    protected override void OnDisable()
    {
        if (cam) cam!.DepthTextureMode &= ~DepthTextureMode.Depth;
        // The field keeps its reference, but a destroyed material tests false, so the next
        // CheckResources makes a new one.
        DestroyMaterial(material);
    }

    protected override bool UsableMaterial() => material;

    protected override void RenderImage(RenderTexture source, RenderTexture? destination)
    {
        var mat = material!;
        float near = cam ? cam!.NearClipPlane : 0.3f;
        float far = cam ? cam!.FarClipPlane : 1000f;
        // Pass 0 compares distances as fractions of the far plane: 10 units with far at 1000
        // becomes 0.01.
        mat.SetFloat(FocusId, focusDistance / far);
        mat.SetFloat(BlendId, blendDistance / far);
        mat.SetVector(ClipId, new Vector4(near, far, 0f, 0f));
        var format = source.Format;
        int w = source.Width, h = source.Height;
        var coc = RenderTexture.GetTemporary(w, h, 0, format);
        // Pass 0 reads only the camera's depth texture, so no source picture is needed.
        Graphics.Blit(null, coc, mat, 0);
        var rt = Temporary(w, h, downSampleMultiple, format);
        mat.SetTexture(CocId, coc);
        Graphics.Blit(source, rt, mat, 1);
        // Step i spaces the taps i times blurSpread apart, in texels of the small target. With no
        // iterations the composite uses the merely down-sampled copy.
        for (int i = 1; i <= blurIterations; i++)
        {
            mat.SetFloat(SpreadId, blurSpread * i);
            var t = Temporary(w, h, downSampleMultiple, format);
            Graphics.Blit(rt, t, mat, 3);
            RenderTexture.ReleaseTemporary(rt);
            rt = Temporary(w, h, downSampleMultiple, format);
            Graphics.Blit(t, rt, mat, 4);
            RenderTexture.ReleaseTemporary(t);
        }
        mat.SetTexture(BlurId, rt);
        Graphics.Blit(source, destination, mat, 2);
        // Both temporaries feed the composite, so they can go back to the pool only after it.
        RenderTexture.ReleaseTemporary(coc);
        RenderTexture.ReleaseTemporary(rt);
    }
}
