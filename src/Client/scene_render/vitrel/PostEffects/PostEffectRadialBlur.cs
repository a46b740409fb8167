using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;

namespace Vitrel;

/// <summary>
/// Radial blur: every pixel averages <see cref="IterationNum"/> samples on the line towards the
/// focus (<see cref="FocusX"/>, <see cref="FocusY"/> in 0..1 of the view), reaching
/// <see cref="Intensity"/> of the way; the focus itself stays sharp.
/// </summary>
[LuaClass("Vitrel.PostEffectRadialBlur")]
public class PostEffectRadialBlur : PostEffectsBase
{
    private static readonly int IterationId = Shader.PropertyToID("_IterationNum");
    private static readonly int IntensityId = Shader.PropertyToID("_Intensity");
    private static readonly int FocusXId = Shader.PropertyToID("_FocusX");
    private static readonly int FocusYId = Shader.PropertyToID("_FocusY");

    public Shader? shader;
    public int IterationNum = 6;
    public float Intensity = 0.13f;
    public float FocusX = 0.5f;
    public float FocusY = 0.5f;
    public Material? material;
    public Camera? cam;

    protected override string? ShaderName => PostEffectShaders.RadialBlurName;

    protected override void Awake()
    {
        FindShader(ref shader);
        cam = GetComponent<Camera>();
    }

    /// <summary>Moves the focus onto a world point as the effect's camera sees it.</summary>
    public void SetFocusWorldPosition(Vector3 worldPos)
    {
        if (!cam) return;
        var vp = cam!.WorldToViewportPoint(worldPos);
        FocusX = vp.X;
        FocusY = vp.Y;
    }

    public override bool CheckResources() => CheckResources(false, shader, ref material);

    protected override void OnDisable() => DestroyMaterial(material);

    protected override bool UsableMaterial() => material;

    protected override void RenderImage(RenderTexture source, RenderTexture? destination)
    {
        var mat = material!;
        mat.SetInt(IterationId, IterationNum);
        mat.SetFloat(IntensityId, Intensity);
        mat.SetFloat(FocusXId, FocusX);
        mat.SetFloat(FocusYId, FocusY);
        Graphics.Blit(source, destination, mat, -1);
    }
}
