using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The looks a graphic asks of the shared "UI/Standard" variants, plus the stencil values of its
/// base material (so graphics at different mask depths never share a variant).
/// </summary>
[Engine.Scripting.LuaClass]
public struct MMTProcesserKey
{
    public bool grayOn;
    public bool softClipOn;
    public Vector4 softClipSize;
    public bool richTextOn;
    public Texture? richTextAtlasTexture1;
    public Texture? richTextAtlasTexture2;
    public Texture? richTextAtlasTexture3;
    public bool modelShow;
    public Color grayMaskColor;
    public int stencilComp, stencil, stencilOp, stencilWriteMask, stencilReadMask;
}
