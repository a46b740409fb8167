using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;

namespace Tavrin;

/// <summary>
/// Shows a 3D object inside a raw image: a camera of its own layer renders the object into a
/// temporary texture with its own lighting; dragging across the image turns the object.
/// </summary>
public sealed class UI3DDisplay : Behaviour, IDragHandler
{
    public RawImage? displayImage;
    public int resolutionX = 512;
    public int resolutionY = 512;
    public int displayLayer;
    public float dragSpeed = 10f;
    public AmbientMode ambientMode = AmbientMode.Skybox;
    public float ambientIntensity;
    public Color ambientLight = Color.Clear;
    public Color ambientSkyColor = Color.Clear;
    public Color ambientEquatorColor = Color.Clear;
    public Color ambientGroundColor = Color.Clear;
    public Cubemap? customReflection;
    public bool fog;

    [NonSerialized] private RenderTexture? renderTexture;
    [NonSerialized] private GameObject? displayObject;
    [NonSerialized] private Camera? displayCamera;

    /// <summary>The texture the display camera renders into (after the first <see cref="Display"/>).</summary>
    public RenderTexture? RenderTexture => renderTexture;

    protected override void Awake()
    {
        if (displayImage is null || !displayImage) displayImage = GameObject.GetComponent<RawImage>();
        if (displayImage is not null) displayImage.Enabled = false;
    }

    /// <summary>Shows <paramref name="displayObject"/> through <paramref name="displayCamera"/> in the image.</summary>
    public void Display(GameObject displayObject, Camera displayCamera)
    {
        this.displayObject = displayObject;
        this.displayCamera = displayCamera;
        var lighting = displayCamera.GameObject.GetOrAddComponent<CameraEnvLighting>();
        lighting.ambientMode = ambientMode;
        lighting.ambientIntensity = ambientIntensity;
        lighting.ambientLight = ambientLight;
        lighting.ambientSkyColor = ambientSkyColor;
        lighting.ambientEquatorColor = ambientEquatorColor;
        lighting.ambientGroundColor = ambientGroundColor;
        lighting.customReflection = customReflection;
        lighting.fog = fog;
        renderTexture ??= RenderTexture.GetTemporary(resolutionX, resolutionY, 16);
        if (displayImage is not null && displayImage) displayImage.texture = renderTexture;
        displayCamera.TargetTexture = renderTexture;
        displayCamera.CullingMask = 1 << displayLayer;
        displayObject.SetLayerRecursively(displayLayer);
        displayCamera.Enabled = true;
        displayCamera.GameObject.SetActive(true);
        if (displayImage is not null && displayImage) displayImage.Enabled = true;
        displayObject.Transform.SetParent(Transform, true);
        displayCamera.Transform.SetParent(Transform, true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (displayObject is null || !displayObject || dragSpeed <= 0f) return;
        // Degrees per pixel scale with the frame time, so the turn speed follows the frame rate.
        displayObject.Transform.Rotate(Vector3.UnitY, -(dragSpeed * eventData.delta.X * Time.DeltaTime), Space.Self);
    }

    protected override void OnDestroy()
    {
        if (renderTexture is null) return;
        if (displayCamera is not null && displayCamera && displayCamera.TargetTexture == renderTexture) displayCamera.TargetTexture = null;
        RenderTexture.ReleaseTemporary(renderTexture);
        renderTexture = null;
    }
}
