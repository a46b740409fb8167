/*
 * Renders depth from the light's side and hands it to shaders through globals: a texture, a
 * matrix, strength, soft clip and a keyword. Awake sets up the camera that the other methods rely
 * on. OnEnable makes the texture and marks the transform watches, so the first pre-render of this
 * camera publishes a matrix even if nothing has moved. After that, OnPreRender uses the watches to
 * refit and publish, to publish alone, or to do nothing. OnDisable and SetSize both go through
 * ReleaseTexture, which keeps the texture field, the camera's target and the global in step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;

namespace Vitrel;

/// <summary>
/// The scene-wide shadow camera: its camera draws the depth of the casters along the light into a
/// texture published as "QRN_GShadowMap" with the light view-projection matrix, strength and soft
/// clip, and switches "QRN_SHADOW_ON" while enabled. With <see cref="autoPos"/> it refits its
/// orthographic box around the view camera's frustum whenever either camera moved.
/// </summary>
[LuaClass]
[RequireComponent(typeof(Camera))]
public sealed class ShadowDepthSampleCamera : Behaviour, IPreRenderHandler
{
    public enum DepthSize { S128, S256, S512, S1024, S2048 }

    /// <summary>
    /// Scales the fitted height, and the width with it through the aspect; the depth stays as
    /// fitted. At 1.2, a box 40 wide and 20 high gets an OrthographicSize of 12 and so covers 48 by
    /// 24.
    /// </summary>
    public float cameraSizeScale = 1f;
    public bool autoPos = true;
    public Camera? viewCamera;
    public float shadowStrength = 0.6f;
    /// <summary>
    /// Published in OnEnable, so a value written while enabled reaches the shaders at the next
    /// enable.
    /// </summary>
    public float softClip = 0.1f;
    public DepthSize depthSize = DepthSize.S1024;

    private Vector2 m_size = new(1024, 1024);
    private Camera? cam;
    private readonly Vector3[] lightNearCorners = new Vector3[4];
    private readonly Vector3[] lightFarCorners = new Vector3[4];
    private readonly Vector3[] cameraNearCorners = new Vector3[4];
    private readonly Vector3[] cameraFarCorners = new Vector3[4];
    private Transform? viewCamTran;
    private RenderTexture? renderTexture;
    private Transform? camTran;
    /// <summary>
    /// Kept apart from viewMark because a move of this camera needs a new matrix even when autoPos
    /// is off or no view camera exists.
    /// </summary>
    private TransformWatch ownMark;
    private TransformWatch viewMark;

    /// <summary>The depth texture while enabled, else null.</summary>
    public RenderTexture? DepthTexture => renderTexture;

    public float ShadowStrength
    {
        get => shadowStrength;
        set
        {
            shadowStrength = value;
            ShaderParamHandler.SetGlobalFloat(ShaderPropertyName.SHADOW_STRENGTH_G, value);
        }
    }

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        VitrelShaders.Register();
        cam!.SetReplacementShader(Game.ShaderHolder.Singleton().Find(VitrelShaders.CameraDepthName), null);
        // The depth encoding reads a cleared texel as "nothing closer".
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Engine.Maths.Color.White;
        // Fit puts the camera on the near face of the box, so the clip range has to start at 0; a
        // near plane of 0.3 would cut off the first 0.3 units.
        if (autoPos) cam.NearClipPlane = 0f;
        camTran = Transform;
    }

    protected override void OnEnable()
    {
        MakeTexture();
        ShaderParamHandler.EnableKeyword(ShaderPropertyName.KW_SHADOW_ON, true);
        ownMark.Mark();
        if (ViewCamera() is not null) viewMark.Mark();
        ShaderParamHandler.SetGlobalFloat(ShaderPropertyName.SHADOW_STRENGTH_G, shadowStrength);
        ShaderParamHandler.SetGlobalFloat(ShaderPropertyName.SHADOW_SOFT_CLIP_G, softClip);
    }

    protected override void OnDisable()
    {
        ShaderParamHandler.EnableKeyword(ShaderPropertyName.KW_SHADOW_ON, false);
        ReleaseTexture();
    }

    /// <summary>Stores the texture size; while enabled the depth texture is made again at that size.</summary>
    public void SetSize(int w, int h)
    {
        // Sizes below 1 are raised to 1, so (0, 512) is stored as 1 by 512. While disabled there
        // is no texture to replace, and the size waits for OnEnable.
        m_size = new Vector2(Math.Max(1, w), Math.Max(1, h));
        if (!IsActiveAndEnabled) return;
        ReleaseTexture();
        MakeTexture();
    }

    public void SetShadowMixEnable(bool enable) => ShaderParamHandler.EnableKeyword(ShaderPropertyName.KW_SHADOW_MIX_ON, enable);

    /// <summary>
    /// Takes layer indices, not bit masks; an index without a layer name adds nothing, and before
    /// Awake has set the camera the call has no effect.
    /// </summary>
    public void AddCullingMask(params int[] mask)
    {
        if (cam is not null) cam.CullingMask |= LayerMaskExtension.GetMask(mask);
    }

    public void RemoveCullingMask(params int[] mask)
    {
        if (cam is not null) cam.CullingMask &= ~LayerMaskExtension.GetMask(mask);
    }

    /// <summary>
    /// Keeps the assigned camera while it is alive, otherwise adopts and stores the main camera;
    /// null when neither exists. It also refreshes viewCamTran, which OnPreRender reads right after
    /// the call.
    /// </summary>
    private Camera? ViewCamera()
    {
        if (!IsAlive(viewCamera)) viewCamera = Camera.Main;
        if (!IsAlive(viewCamera)) return null;
        viewCamTran = viewCamera!.Transform;
        return viewCamera;
    }

    private void MakeTexture()
    {
        var format = Graphics.SupportsRenderTextureFormat(RenderTextureFormat.RG16) ? RenderTextureFormat.RG16 : RenderTextureFormat.RGBA32;
        renderTexture = RenderTexture.GetTemporary((int)m_size.X, (int)m_size.Y, 24, format);
        if (cam is not null) cam.TargetTexture = renderTexture;
        ShaderParamHandler.SetGlobalTexture(ShaderPropertyName.SHADOW_MAP_G, renderTexture);
    }

    private void ReleaseTexture()
    {
        // The global and the camera's target let go of the texture before it returns to the pool,
        // where a later GetTemporary may hand it to another user.
        ShaderParamHandler.SetGlobalTexture(ShaderPropertyName.SHADOW_MAP_G, null);
        if (cam is not null) cam.TargetTexture = null;
        RenderTexture.ReleaseTemporary(renderTexture);
        renderTexture = null;
    }

    void IPreRenderHandler.OnPreRender(Camera camera)
    {
        if (camera != cam) return;
        var view = ViewCamera();
        if (autoPos && view is not null && (viewMark.HasChanged(viewCamTran) || ownMark.HasChanged(camTran)))
        {
            // Only viewMark is cleared here. Fit moves this camera, so ownMark has to wait for
            // PublishMatrix; cleared earlier, it would see that move as a fresh change and refit
            // on the next render.
            viewMark.Clear(viewCamTran);
            Fit(view);
            PublishMatrix();
        }
        else if (ownMark.HasChanged(camTran)) PublishMatrix();
    }

    private void PublishMatrix()
    {
        // Row-vector order: world to camera first, then projection.
        ShaderParamHandler.SetGlobalMatrix(ShaderPropertyName.SHADOW_VIEW_PROJECTIOIN_MATRIX_G, cam!.WorldToCameraMatrix * cam.ProjectionMatrix);
        ownMark.Clear(camTran);
    }

    /// <summary>Fits the orthographic box of this camera around the view camera's frustum, in light space.</summary>
    private void Fit(Camera view)
    {
        float near = view.NearClipPlane, far = view.FarClipPlane;
        cameraNearCorners[0] = view.ViewportToWorldPoint(new Vector3(0, 0, near));
        cameraNearCorners[1] = view.ViewportToWorldPoint(new Vector3(1, 0, near));
        cameraNearCorners[2] = view.ViewportToWorldPoint(new Vector3(1, 1, near));
        cameraNearCorners[3] = view.ViewportToWorldPoint(new Vector3(0, 1, near));
        cameraFarCorners[0] = view.ViewportToWorldPoint(new Vector3(0, 0, far));
        cameraFarCorners[1] = view.ViewportToWorldPoint(new Vector3(1, 0, far));
        cameraFarCorners[2] = view.ViewportToWorldPoint(new Vector3(1, 1, far));
        cameraFarCorners[3] = view.ViewportToWorldPoint(new Vector3(0, 1, far));
        // Read before the camera moves: the bounds below and the final TransformPoint must share
        // this one light space, and setting Position shifts it.
        var toLight = camTran!.WorldToLocalMatrix;
        // The bounds start inverted so that the first pair of corners replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var a = Vector3.Transform(cameraNearCorners[i], toLight);
            var b = Vector3.Transform(cameraFarCorners[i], toLight);
            min = Vector3.Min(min, Vector3.Min(a, b));
            max = Vector3.Max(max, Vector3.Max(a, b));
        }
        lightNearCorners[0] = new Vector3(min.X, min.Y, min.Z);
        lightNearCorners[1] = new Vector3(max.X, min.Y, min.Z);
        lightNearCorners[2] = new Vector3(max.X, max.Y, min.Z);
        lightNearCorners[3] = new Vector3(min.X, max.Y, min.Z);
        for (int i = 0; i < 4; i++) lightFarCorners[i] = lightNearCorners[i] with { Z = max.Z };

        // A flat or empty box (a view frustum seen edge-on, or one of zero size) keeps a tiny extent instead of dividing by zero.
        const float smallest = 1e-4f;
        float width = MathF.Max(max.X - min.X, smallest), height = MathF.Max(max.Y - min.Y, smallest), depth = MathF.Max(max.Z - min.Z, smallest);
        // Centres the camera on the near face of the box. Bounds of X -10..30, Y 0..20 and Z 5..55
        // give the local point (10, 10, 5), a far plane of 50, an aspect of 2 and, at scale 1, an
        // OrthographicSize of 10.
        camTran.Position = camTran.TransformPoint(new Vector3((min.X + max.X) * 0.5f, (min.Y + max.Y) * 0.5f, min.Z));
        cam!.FarClipPlane = depth;
        cam.Aspect = width / height;
        cam.OrthographicSize = height * 0.5f * cameraSizeScale;
    }
}
