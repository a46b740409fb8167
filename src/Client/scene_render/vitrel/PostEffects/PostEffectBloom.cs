/*
 * Runs the bloom as a chain of material passes over temporary textures. RenderImage extracts the
 * bright parts into a smaller texture with one of passes 1 to 3, blurs it back and forth between
 * two textures with a pair of passes, then combines it with the source in pass 0. CheckResources
 * has to have filled the material first, since RenderImage uses it unchecked; UsableMaterial
 * reports whether it is there.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Vitrel;

/// <summary>
/// Bloom: the parts of the picture brighter than <see cref="threshhold"/> are down-sampled,
/// blurred <see cref="blurIterations"/> times and added back scaled by <see cref="intensity"/>.
/// </summary>
[Engine.Scripting.LuaClass("Vitrel.PostEffectBloom")]
public class PostEffectBloom : PostEffectsBase
{
    /// <summary>
    /// The numbers choose the extraction pass as 1 + value, so Middle runs pass 2; renumbering them
    /// changes which pass runs.
    /// </summary>
    public enum DownSampleQuality
    {
        Low = 0,
        Middle = 1,
        High = 2,
    }

    public enum BlurQuality
    {
        Low = 0,
        High = 1,
    }

    private static readonly int ParameterId = Shader.PropertyToID("_Parameter");
    private static readonly int BloomId = Shader.PropertyToID("_Bloom");

    public DownSampleQuality downSampleQuality = DownSampleQuality.Middle;
    public int downSampleMultiple = 4;
    public float threshhold = 0.25f;
    public float intensity;
    public BlurQuality blurQuality = BlurQuality.Low;
    public float blurSpread = 1f;
    public int blurIterations = 1;
    public Shader? shader;
    public Material? material;

    protected override string? ShaderName => PostEffectShaders.BloomName;

    protected override void Awake() => FindShader(ref shader);

    public override bool CheckResources() => CheckResources(false, shader, ref material);

    protected override void OnDisable() => DestroyMaterial(material);

    protected override bool UsableMaterial() => material;

    protected override void RenderImage(RenderTexture source, RenderTexture? destination)
    {
        var mat = material!;
        var format = source.Format;
        source.FilterMode = FilterMode.Bilinear;
        int w = source.Width, h = source.Height;
        var rt = Temporary(w, h, downSampleMultiple, format);
        mat.SetVector(ParameterId, new Vector4(threshhold, intensity, 0f, 0f));
        Graphics.Blit(source, rt, mat, 1 + (int)downSampleQuality);
        // First of two consecutive blur passes: High uses 6 and 7, Low uses 4 and 5.
        int b = blurQuality == BlurQuality.High ? 6 : 4;
        // The spread grows with each round: a blurSpread of 1 over 3 rounds gives 1, 2, 3. With 0
        // iterations the extracted picture is combined unblurred.
        for (int i = 1; i <= blurIterations; i++)
        {
            mat.SetVector(ParameterId, new Vector4(threshhold, intensity, blurSpread * i, 0f));
            var t = Temporary(w, h, downSampleMultiple, format);
            Graphics.Blit(rt, t, mat, b);
            // Each texture is released once it has been read, so no more than two are held at a
            // time.
            RenderTexture.ReleaseTemporary(rt);
            rt = Temporary(w, h, downSampleMultiple, format);
            Graphics.Blit(t, rt, mat, b + 1);
            RenderTexture.ReleaseTemporary(t);
        }
        mat.SetTexture(BloomId, rt);
        Graphics.Blit(source, destination, mat, 0);
        // Released only after the final pass, which still samples it as the bloom texture.
        RenderTexture.ReleaseTemporary(rt);
    }
}
