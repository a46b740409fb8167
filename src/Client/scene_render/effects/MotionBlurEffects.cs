/*
 * Draws a full-screen blur by running the camera image through a material made from a registered
 * shader. Start publishes the instance settings to the static ChangeValue fields, Update copies
 * them back into the instance, and OnRenderImage hands them to the material. To alter a running
 * blur, write the static fields: a value set on an instance after Start is overwritten at its next
 * Update.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>
/// The battle-entry motion blur: a zoom blur towards (<see cref="OffsetX"/>, <see cref="OffsetY"/>).
/// The values are shared by every motion-blur component: each takes the shared values every frame,
/// and the one that started last wrote them.
/// </summary>
[Engine.Scripting.LuaClass]
public class MotionBlurEffects : Behaviour, IImageEffect
{
    /// <summary>
    /// Runs before the first instance exists, so the shader is registered by the time Start looks
    /// it up by name.
    /// </summary>
    static MotionBlurEffects() => Vitrel.PostEffectShaders.Register();

    private static readonly int IterationId = Shader.PropertyToID("_IterationNumber");
    private static readonly int ValueId = Shader.PropertyToID("_Value");
    private static readonly int Value2Id = Shader.PropertyToID("_Value2");
    private static readonly int Value3Id = Shader.PropertyToID("_Value3");
    private static readonly int ResolutionId = Shader.PropertyToID("_ScreenResolution");

    public Shader? CurShader;
    public Material? CurMaterial;
    public float IterationNumber = 15f;
    public float Intensity = 0.125f;
    public float OffsetX = 0.5f;
    public float OffsetY = 0.5f;

    /// <summary>
    /// In order, these carry Intensity, OffsetX, OffsetY and IterationNumber.
    /// </summary>
    public static float ChangeValue;
    public static float ChangeValue2;
    public static float ChangeValue3;
    public static float ChangeValue4;

    protected override void Start()
    {
        ChangeValue = Intensity;
        ChangeValue2 = OffsetX;
        ChangeValue3 = OffsetY;
        ChangeValue4 = IterationNumber;
        CurShader = Game.ShaderHolder.Singleton().Find(Vitrel.PostEffectShaders.MotionBlurName);
        // The shared values are already written here, so they reach other instances even when this
        // one turns itself off.
        if (!Graphics.SupportsImageEffects) Enabled = false;
    }

    protected override void Update()
    {
        IterationNumber = ChangeValue4;
        Intensity = ChangeValue;
        OffsetX = ChangeValue2;
        OffsetY = ChangeValue3;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // Without a shader the image is copied unchanged, so the destination still receives a
        // picture.
        if (!CurShader)
        {
            Graphics.Blit(source, destination);
            return;
        }
        // Also covers the first frame after re-enabling, since OnDisable destroys the material.
        if (!CurMaterial || CurMaterial!.Shader != CurShader) CurMaterial = new Material(CurShader!) { Name = "MotionBlurEffects" };
        var m = CurMaterial!;
        m.SetFloat(IterationId, IterationNumber);
        m.SetFloat(ValueId, Intensity);
        m.SetFloat(Value2Id, OffsetX);
        m.SetFloat(Value3Id, OffsetY);
        m.SetVector(ResolutionId, new Vector4(source.Width, source.Height, 0f, 0f));
        Graphics.Blit(source, destination, m, -1);
    }

    protected override void OnDisable()
    {
        if (CurMaterial) DestroyImmediate(CurMaterial);
    }
}
