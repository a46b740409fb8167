/*
 * Shrinks the picture with shader pass 0, then alternates pass 1 (vertical) and pass 2
 * (horizontal) between pooled temporaries. The base class's OnRenderImage calls RenderImage only
 * after CheckResources and UsableMaterial succeed. During the loop tmp holds the one temporary
 * still owed a release.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;

namespace Vitrel;

/// <summary>
/// Gaussian blur of the whole picture on a target <see cref="downSample"/> times smaller,
/// <see cref="blurIteration"/> vertical-then-horizontal steps of growing spread; the last step
/// writes straight into the destination. Fewer than one iteration copies the picture through.
/// </summary>
[LuaClass("Vitrel.PostEffectGaussianBlur")]
public class PostEffectGaussianBlur : PostEffectsBase
{
    private static readonly int SpreadId = Shader.PropertyToID("_BlurSpreadValue");

    public Shader? shader;
    public int blurIteration = 2;
    /// <summary>
    /// The sign has no effect, because the shader samples both sides of the pixel with equal
    /// weights; -1.48 blurs like 1.48.
    /// </summary>
    public float blurSpread = -1.48f;
    public int downSample = 5;
    public Material? material;
    public Camera? cam;

    protected override string? ShaderName => PostEffectShaders.GaussianBlurName;

    protected override void Awake()
    {
        FindShader(ref shader);
        cam = GetComponent<Camera>();
    }

    public override bool CheckResources() => CheckResources(false, shader, ref material);

    protected override void OnDisable() => DestroyMaterial(material);

    protected override bool UsableMaterial() => material;

    protected override void RenderImage(RenderTexture source, RenderTexture? destination)
    {
        // Without this exit the loop would not run and nothing would be written to the
        // destination.
        if (blurIteration < 1)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var mat = material!;
        int w = source.Width, h = source.Height;
        var tmp = Temporary(w, h, downSample, RenderTextureFormat.RGBA32);
        Graphics.Blit(source, tmp, mat, 0);
        for (int i = 0; i < blurIteration; i++)
        {
            mat.SetFloat(SpreadId, blurSpread * (i + 1));
            var t = Temporary(w, h, downSample, RenderTextureFormat.RGBA32, bilinear: false);
            Graphics.Blit(tmp, t, mat, 1);
            RenderTexture.ReleaseTemporary(tmp);
            mat.SetFloat(SpreadId, blurSpread * (i + 1));
            // With two iterations the first goes tmp to t to u, and the second goes u to t to the
            // destination, which also scales the picture back up. Keeping t in tmp lets the
            // release after the loop cover it.
            if (i + 1 == blurIteration)
            {
                Graphics.Blit(t, destination, mat, 2);
                tmp = t;
            }
            else
            {
                var u = Temporary(w, h, downSample, RenderTextureFormat.RGBA32, bilinear: false);
                Graphics.Blit(t, u, mat, 2);
                RenderTexture.ReleaseTemporary(t);
                tmp = u;
            }
        }
        RenderTexture.ReleaseTemporary(tmp);
    }
}
