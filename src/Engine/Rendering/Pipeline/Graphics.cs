using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The rendering room's entry: the graphics device in use (a <see cref="NullGraphicsDevice"/>
/// until another is set), the frame's camera pass, the active target and blits.
/// </summary>
public static class Graphics
{
    private static IGraphicsDevice _device = new NullGraphicsDevice();
    private static Material? _copyMaterial;
    private static Mesh? _quad;
    private static World? _hooked;

    public static IGraphicsDevice Device => _device;

    /// <summary>Runs after the last camera of each frame, before the device hands the state back (screen overlays draw here).</summary>
    public static event Action? CamerasDrawn;

    internal static void RaiseCamerasDrawn()
    {
        // Each overlay runs even when one before it throws.
        foreach (var handler in Delegate.EnumerateInvocationList(CamerasDrawn))
        {
            try { handler(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Makes <paramref name="device"/> the one every draw goes to.</summary>
    public static void UseDevice(IGraphicsDevice device)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        ActiveTarget = null;
        Engine.Content.ImageData.MaxSize = device.MaxTextureSize;
    }

    internal static RenderTexture? ActiveTarget { get; set; }

    internal static Mesh FullScreenQuad => _quad ??= MeshPrimitives.Quad();

    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => _device.SupportsRenderTextureFormat(format);

    public static int ShaderLevel => _device.ShaderLevel;
    public static bool SupportsComputeShaders => _device.SupportsComputeShaders;
    public static int MaxTextureSize => _device.MaxTextureSize;

    /// <summary>Whether cameras run image effects: every device here draws into render textures.</summary>
    public static bool SupportsImageEffects => true;

    /// <summary>Whether cameras can make their depth texture (<see cref="DepthTextureMode.Depth"/>).</summary>
    public static bool SupportsDepthTextures => true;

    /// <summary>
    /// Adds a source of units that cameras draw in their transparent pass, sorted with their
    /// renderers by sorting order (once per source; sources are asked in the order added).
    /// </summary>
    public static void AddSortedUnitSource(ISortedUnitSource source) => RenderPipeline.AddUnitSource(source ?? throw new ArgumentNullException(nameof(source)));

    /// <summary>Draws every enabled camera in depth order.</summary>
    public static void RenderFrame() => RenderPipeline.RenderFrame();

    /// <summary>Runs <see cref="RenderFrame"/> in each frame's render stage of a world.</summary>
    public static void HookFrameLoop(World world)
    {
        if (_hooked == world) return;
        world.RenderStage += RenderFrame;
        _hooked = world;
    }

    /// <summary>Makes a render texture (or the screen, for null) the target of later draws and blits.</summary>
    public static void SetRenderTarget(RenderTexture? target) => RenderPipeline.Bind(target, null);

    /// <summary>Copies a texture into a target (null: the screen, or inside an image effect the camera's target).</summary>
    public static void Blit(Texture? source, RenderTexture? destination) => Blit(source, destination, null, -1);

    /// <summary>
    /// Draws a full-target quad into <paramref name="destination"/> with a material (the copy
    /// shader when null) whose "_MainTex" is set to <paramref name="source"/>; pass -1 draws every
    /// pass in order. The quad spans -0.5..0.5 and its "_MatrixMVP" stretches it over the target.
    /// </summary>
    public static void Blit(Texture? source, RenderTexture? destination, Material? material, int pass = -1)
    {
        material ??= _copyMaterial ??= new Material(Shader.Find(BuiltinShaders.BlitCopyName)!);
        var previous = ActiveTarget;
        var cam = RenderPipeline.EffectCamera;
        if (destination is null && cam is not null) RenderPipeline.Bind(cam.TargetTexture, cam);
        else RenderPipeline.Bind(destination, null);
        if (source is not null) material.SetTexture(Material.MainTexId, source);
        RenderPipeline.DrawFullScreen(material, pass);
        RenderPipeline.Bind(previous, null);
    }

    /// <summary>
    /// Draws a material (one pass, or every pass for -1) over rectangles of a target given in
    /// 0..1 of its width and height, origin bottom-left; null is the screen (or inside an image
    /// effect the camera's target).
    /// </summary>
    public static void DrawQuads(RenderTexture? destination, Material material, int pass, ReadOnlySpan<Engine.Maths.Rect> rects)
    {
        var previous = ActiveTarget;
        var cam = RenderPipeline.EffectCamera;
        if (destination is null && cam is not null) RenderPipeline.Bind(cam.TargetTexture, cam);
        else RenderPipeline.Bind(destination, null);
        foreach (var r in rects)
        {
            var model = System.Numerics.Matrix4x4.CreateScale(2f * r.Width, 2f * r.Height, 1f)
                * System.Numerics.Matrix4x4.CreateTranslation(2f * r.X + r.Width - 1f, 2f * r.Y + r.Height - 1f, 0f);
            RenderPipeline.DrawFullScreen(material, pass, model);
        }
        RenderPipeline.Bind(previous, null);
    }
}
