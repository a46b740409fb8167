using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Vitrel;

/// <summary>
/// A self-contained shadow: its depth camera draws the casters into a small texture that only this
/// quad's own material reads ("QRN_ShadowMap" with the matrix, strength and soft clip). The matrix
/// is written after the frame's updates whenever the depth camera has moved, so every camera that
/// draws the quad in that frame sees it.
/// </summary>
public sealed class ShadowCasterQuad : Behaviour
{
    public enum DepthSize { S128, S256, S512, S1024, S2048 }

    public Camera? cam;
    public float shadowStrength = 0.6f;
    public float softClip = 0.1f;

    private Material? mat;
    private Vector2 m_size = new(1024, 1024);
    private RenderTexture? renderTexture;
    private Transform? camTran;
    private TransformWatch camMark;

    public Material? QuadMaterial => mat;

    public float ShadowStrength
    {
        get => shadowStrength;
        set
        {
            shadowStrength = value;
            mat?.SetFloat(ShaderPropertyIds.Get(ShaderPropertyName.SHADOW_STRENGTH), value);
        }
    }

    protected override void Awake()
    {
        mat = GetComponent<MeshRenderer>()?.Material;
        VitrelShaders.Register();
        if (cam is not null)
        {
            cam.SetReplacementShader(Game.ShaderHolder.Singleton().Find(VitrelShaders.CameraDepthSimpleName), null);
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Engine.Maths.Color.White;
        }
    }

    protected override void OnEnable()
    {
        var format = Graphics.SupportsRenderTextureFormat(RenderTextureFormat.R8) ? RenderTextureFormat.R8 : RenderTextureFormat.RGBA32;
        renderTexture = RenderTexture.GetTemporary((int)m_size.X, (int)m_size.Y, 24, format);
        if (cam is not null) cam.TargetTexture = renderTexture;
        mat?.SetTexture(ShaderPropertyIds.Get(ShaderPropertyName.SHADOW_MAP), renderTexture);
        camMark.Mark();
        mat?.SetFloat(ShaderPropertyIds.Get(ShaderPropertyName.SHADOW_STRENGTH), shadowStrength);
        mat?.SetFloat(ShaderPropertyIds.Get(ShaderPropertyName.SHADOW_SOFT_CLIP), softClip);
    }

    protected override void OnDisable()
    {
        mat?.SetTexture(ShaderPropertyIds.Get(ShaderPropertyName.SHADOW_MAP), null);
        if (cam is not null) cam.TargetTexture = null;
        RenderTexture.ReleaseTemporary(renderTexture);
        renderTexture = null;
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(cam) || mat is null) return;
        camTran ??= cam!.Transform;
        if (!camMark.HasChanged(camTran)) return;
        camMark.Clear(camTran);
        mat.SetMatrix(ShaderPropertyIds.Get(ShaderPropertyName.SHADOW_VIEW_PROJECTIOIN_MATRIX), cam!.WorldToCameraMatrix * cam.ProjectionMatrix);
    }
}
