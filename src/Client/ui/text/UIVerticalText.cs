/*
 * Re-places each glyph quad after normal layout, keeping its shape and orientation. ModifyMesh
 * takes the column from the generator's line index and the row from the character's place in that
 * line, then moves all four vertices by one vector so that the quad's centre lands on that grid
 * cell.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Lays the text out in columns: the first line is the rightmost column, further lines go left, characters go down.</summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(Text))]
public sealed class UIVerticalText : BaseMeshEffect
{
    public float spacing = 1;
    [System.NonSerialized] public float lineSpacing = 1, textSpacing = 1, xOffset, yOffset;

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || GameObject.GetComponent<Text>() is not { } text) return;
        int size = text.fontSize;
        lineSpacing = text.lineSpacing * size;
        textSpacing = spacing * size;
        var sd = text.rectTransform.SizeDelta;
        // Half a font size in from the edge, measured from a central pivot: width 100 and size 20
        // give 50 - 10 = 40. size / 2 is an integer division, so 25 gives 12.
        xOffset = sd.X / 2 - size / 2;
        yOffset = sd.Y / 2 - size / 2;
        var gen = text.cachedTextGenerator;
        var lines = gen.lines;
        for (int col = 0; col < lines.Count; col++)
        {
            int from = lines[col].startCharIdx;
            int to = col + 1 < lines.Count ? lines[col + 1].startCharIdx : gen.characterCountVisible;
            for (int ch = from, row = 0; ch < to; ch++, row++)
            {
                int vi = gen.CharacterToVertex(ch);
                // The row still advances, so a character without a full quad leaves a gap in the
                // column.
                if (vi < 0 || vi + 3 >= vh.currentVertCount) continue;
                var first = default(UIVertex);
                var third = default(UIVertex);
                vh.PopulateUIVertex(ref first, vi);
                vh.PopulateUIVertex(ref third, vi + 2);
                // Vertices 0 and 2 of a quad are opposite corners, so their midpoint is its
                // centre.
                var centre = (first.position + third.position) / 2;
                var move = new Vector3(xOffset - col * lineSpacing - centre.X, yOffset - row * textSpacing - centre.Y, -centre.Z);
                for (int k = 0; k < 4; k++)
                {
                    var v = default(UIVertex);
                    vh.PopulateUIVertex(ref v, vi + k);
                    v.position += move;
                    vh.SetUIVertex(v, vi + k);
                }
            }
        }
    }
}
