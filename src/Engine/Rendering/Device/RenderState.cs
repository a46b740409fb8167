namespace Engine.Rendering;

/// <summary>
/// Fixed-function state of one draw: blending, depth, culling, colour mask and stencil. A pass
/// gives the defaults; a material's "_SrcBlend", "_DstBlend", "_ZWrite", "_ZTest", "_Cull",
/// "_ColorMask", "_Stencil", "_StencilComp", "_StencilOp", "_StencilReadMask" and
/// "_StencilWriteMask" values replace them.
/// </summary>
public record struct RenderState
{
    public BlendFactor SrcBlend;
    public BlendFactor DstBlend;
    public bool ZWrite;
    public CompareFunction ZTest;
    public CullMode Cull;
    /// <summary>Bits 8 (R), 4 (G), 2 (B), 1 (A); 15 writes all.</summary>
    public int ColorMask;
    public int StencilRef;
    public CompareFunction StencilComp;
    public StencilOp StencilPass;
    public int StencilReadMask;
    public int StencilWriteMask;

    public static RenderState Opaque => new()
    {
        SrcBlend = BlendFactor.One,
        DstBlend = BlendFactor.Zero,
        ZWrite = true,
        ZTest = CompareFunction.LessEqual,
        Cull = CullMode.Back,
        ColorMask = 15,
        StencilComp = CompareFunction.Disabled,
        StencilReadMask = 255,
        StencilWriteMask = 255,
    };

    public static RenderState Transparent => Opaque with { SrcBlend = BlendFactor.SrcAlpha, DstBlend = BlendFactor.OneMinusSrcAlpha, ZWrite = false };

    /// <summary>Full-screen passes: no depth, no culling, no blending.</summary>
    public static RenderState FullScreen => Opaque with { ZWrite = false, ZTest = CompareFunction.Always, Cull = CullMode.Off };

    public bool Blends => !(SrcBlend == BlendFactor.One && DstBlend == BlendFactor.Zero);
    public bool UsesStencil => StencilComp != CompareFunction.Disabled;
}
