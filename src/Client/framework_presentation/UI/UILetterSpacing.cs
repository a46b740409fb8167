/*
 * Takes the text's mesh as a triangle stream, lets TextQuadShift move each character sideways,
 * then rebuilds the mesh from the result.
 */
using Engine.Core;
using Engine.UI;

namespace Tavrin;

/// <summary>Spreads the characters of each line of its text by <see cref="spacing"/> font sizes, keeping the alignment.</summary>
[RequireComponent(typeof(Text))]
public sealed class UILetterSpacing : BaseMeshEffect
{
    public float spacing;
    [NonSerialized] private readonly List<UIVertex> stream = new();

    public float Spacing
    {
        get => spacing;
        set
        {
            if (spacing == value) return;
            spacing = value;
            graphic?.SetVerticesDirty();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        if (GameObject.GetComponent<Text>() is not { } text)
        {
            Log.Warning("LetterSpacing: Missing Text component");
            return;
        }
        vh.GetUIVertexStream(stream);
        if (stream.Count == 0) return;
        float o = spacing * text.fontSize, t = TextQuadShift.AlignmentFactor(text.alignment);
        // The second term keeps the alignment's anchor point fixed: with o = 2, a centred line of
        // 5 moves by -4, -2, 0, 2, 4, a right-aligned one by -8 to 0.
        TextQuadShift.Shift(stream, text.text, (m, j) => o * j - t * o * (m - 1));
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
    }
}
