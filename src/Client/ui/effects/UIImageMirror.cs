/*
 * Rewrites the graphic's triangle stream at each mesh rebuild: ModifyMesh reads the rect size into
 * xy, fetches the stream into output, has Mirror move the source vertices and add one or three
 * reflected copies, then puts the result back. For sliced images Mirror adds shifts from
 * SlicedOffsetX and SlicedOffsetY, which go by a vertex's index alone, so the order of the stream
 * matters. Enabling the component or changing MirrorMode marks the vertices dirty to bring on a
 * rebuild.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Squeezes its image into one half (or quarter) of the rect and mirrors it into the other half
/// (or quarters); sliced images keep their borders at full size. As a layout element it asks for
/// twice the image's preferred size along the mirrored axes.
/// </summary>
public class UIImageMirror : BaseMeshEffect, ILayoutElement
{
    public enum MirrorModeType { Horizontal = 0, Vertical = 1, Quad = 2 }

    [SerializeField] private MirrorModeType mirrorMode = MirrorModeType.Horizontal;
    /// <summary>
    /// A plain field: unlike MirrorMode, writing it marks nothing dirty, so the change shows at the
    /// next mesh rebuild.
    /// </summary>
    public bool Reverse;
    [NonSerialized] private Image? image;
    [NonSerialized] private Vector2 xy;
    [NonSerialized] private readonly List<UIVertex> output = new();
    [NonSerialized] private RectTransform? cacheTran;

    public RectTransform CacheTran => cacheTran is not null && cacheTran ? cacheTran : cacheTran = GameObject.GetComponent<RectTransform>()!;

    private Image? Img => image is not null && image ? image : image = GameObject.GetComponent<Image>();

    public MirrorModeType MirrorMode
    {
        get => mirrorMode;
        set
        {
            if (mirrorMode == value) return;
            mirrorMode = value;
            graphic?.SetVerticesDirty();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        xy = CacheTran.Rect.Size;
        graphic?.SetVerticesDirty();
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        xy = CacheTran.Rect.Size;
        vh.GetUIVertexStream(output);
        Mirror(output);
        vh.Clear();
        vh.AddUIVertexTriangleStream(output);
    }

    private void Mirror(List<UIVertex> verts)
    {
        int n = verts.Count;
        int target = mirrorMode == MirrorModeType.Quad ? 4 * n : 2 * n;
        // The list is padded to its full length first because the copies are written by index: 6
        // vertices become 12, or 24 in Quad mode.
        if (verts.Capacity < target) verts.Capacity = target;
        while (verts.Count < target) verts.Add(default);
        var img = Img;
        bool sliced = img is not null && img.type == ImageType.Sliced && img.sprite is { } sp && sp;
        var border = sliced ? img!.sprite!.Border : Vector4.Zero;
        float w = xy.X, h = xy.Y;
        for (int i = 0; i < n; i++)
        {
            var v = verts[i];
            var p = v.position;
            // With the rect centred on its pivot and w = 100, positions -50 to 50 map to -50 to 0,
            // and the negated copy fills 50 to 0. Reverse turns the source round first, so its
            // left edge meets the centre line instead of its right.
            float x = ((Reverse ? -p.X : p.X) - w / 2) / 2;
            // The sign is opposite to x: unreversed, the top edge maps to -h/2 and the bottom edge
            // to 0, so the negated copy stands upright in the upper half.
            float y = ((Reverse ? p.Y : -p.Y) - h / 2) / 2;
            switch (mirrorMode)
            {
                case MirrorModeType.Horizontal:
                    if (sliced) x += SlicedOffsetX(i, border);
                    x = Snap(x);
                    verts[i] = At(v, x, p.Y); verts[n + i] = At(v, -x, p.Y);
                    break;
                case MirrorModeType.Vertical:
                    if (sliced) y += SlicedOffsetY(i, border);
                    y = Snap(y);
                    verts[i] = At(v, p.X, y); verts[n + i] = At(v, p.X, -y);
                    break;
                default:
                    if (sliced) { x += SlicedOffsetX(i, border); y += SlicedOffsetY(i, border); }
                    x = Snap(x); y = Snap(y);
                    verts[i] = At(v, x, y); verts[n + i] = At(v, x, -y);
                    verts[2 * n + i] = At(v, -x, -y); verts[3 * n + i] = At(v, -x, y);
                    break;
            }
        }
    }

    /// <summary>
    /// Pulls coordinates less than half a unit from the centre onto it, so the halves meet there;
    /// -0.3 becomes 0, while -0.5 stays.
    /// </summary>
    private static float Snap(float c) => c > -0.5f && c < 0.5f ? 0 : c;

    private static UIVertex At(UIVertex v, float x, float y)
    {
        v.position = new Vector3(x, y, v.position.Z);
        return v;
    }

    /// <summary>Horizontal shift that keeps the left and right borders of a nine-sliced stream at full width.</summary>
    private float SlicedOffsetX(int i, Vector4 border)
    {
        // Halving the image halves its borders too, so half a border is added back: unreversed at
        // w = 100 with a left border of 20, the inner edge -30 maps to -40, and +10 returns it to
        // -30.
        float l = border.X / 2, r = border.Z / 2;
        int t = i / 3;
        bool third = i == 3 * t + 2, odd = t % 2 == 1;
        float u;
        // Expects columns of 18 vertices from left to right. In even triangles the third vertex
        // lies on the cell's right side, in odd ones on its left; the image's outer edges get no
        // shift.
        if (i < 18) u = !odd ? (third ? l : 0) : (third ? 0 : l);
        else if (i < 36) u = !odd ? (third ? -r : l) : (third ? l : -r);
        else if (i < 54) u = !odd ? (third ? 0 : -r) : (third ? -r : 0);
        else u = 0;
        return Reverse ? -u : u;
    }

    /// <summary>Vertical shift that keeps the bottom and top borders of a nine-sliced stream at full height.</summary>
    private float SlicedOffsetY(int i, Vector4 border)
    {
        float b = border.Y / 2, tp = border.W / 2;
        int t = i / 3;
        bool first = i == 3 * t, odd = t % 2 == 1;
        // Rows run bottom to top within a column, two triangles each, so t % 6 picks the row; the
        // first vertex is the one whose height differs from the other two.
        float u = (t % 6) switch
        {
            0 or 1 => !odd ? (first ? 0 : -b) : (first ? -b : 0),
            2 or 3 => !odd ? (first ? -b : tp) : (first ? tp : -b),
            _ => !odd ? (first ? tp : 0) : (first ? 0 : tp),
        };
        return Reverse ? -u : u;
    }

    public int layoutPriority => 0;
    public float flexibleHeight => -1;
    public float flexibleWidth => -1;
    public float minHeight => 0;
    public float minWidth => 0;
    /// <summary>
    /// An image preferring 40 by 30 asks for 40 by 60 in Vertical mode and 80 by 60 in Quad mode;
    /// without an image the answer is 0.
    /// </summary>
    public float preferredHeight => Img is { } i ? i.preferredHeight * (mirrorMode is MirrorModeType.Vertical or MirrorModeType.Quad ? 2 : 1) : 0;
    public float preferredWidth => Img is { } i ? i.preferredWidth * (mirrorMode is MirrorModeType.Horizontal or MirrorModeType.Quad ? 2 : 1) : 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>Logs the vertex count and each vertex's position, as an error (a debugging aid).</summary>
    public void PrintVerts(List<UIVertex> vertices)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(vertices.Count).Append(" In All. ");
        for (int i = 0; i < vertices.Count; i++) sb.Append(i + 1).Append(vertices[i].position.ToString()).Append(' ');
        Log.Error(sb.ToString());
    }

    /// <summary>Moves the child named by the index (made when missing) to a local position (a debugging aid).</summary>
    public void PinPos(Vector3 position, int index)
    {
        // The index serves as the child's name, so repeated calls with one index move the same
        // child.
        string name = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var child = Transform.Find(name);
        if (child is null)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(Transform, false);
            child = go.Transform;
        }
        child.LocalPosition = position;
    }
}
