/*
 * Shifts each character's vertices by its index times m_Offset, less a share of the total set by
 * the alignment, then hands the stream back to the mesh.
 */
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Plain letter spacing in layout units over the whole text as one line, around its alignment.</summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(Text))]
public sealed class EasySpace : BaseMeshEffect
{
    public float m_Offset;
    private readonly List<UIVertex> _stream = new();

    public float Offset { get => m_Offset; set => m_Offset = value; }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.currentVertCount == 0 || GameObject.GetComponent<Text>() is not { } text) return;
        int anchor = (int)text.alignment;
        float a;
        // An alignment outside the nine anchors is logged and then treated as left-aligned.
        if (anchor is < 0 or > 8) { Log.Error("Invalid Convertions Here!"); a = 0; }
        else a = TextSpacing.AlignmentFactor(text.alignment);
        vh.GetUIVertexStream(_stream);
        int count = _stream.Count;
        for (int i = 0; i < count; i++)
        {
            var v = _stream[i];
            // Six stream vertices make one glyph quad, so i / 6 is its index. Three centred
            // characters (a = 0.5) with offset 10 move by -10, 0 and 10.
            v.position.X += m_Offset * (i / 6) - a * m_Offset * (count / 6 - 1);
            _stream[i] = v;
        }
        vh.SetFromTriangleStream(_stream);
    }
}
