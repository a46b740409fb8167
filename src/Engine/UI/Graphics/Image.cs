/*
 * Builds the mesh and picks the texture for a sprite graphic. Setters only mark the image dirty;
 * the later rebuild calls OnPopulateMesh, which chooses the base quad, one sprite quad or the
 * sliced grid. Sizes in sprite pixels become layout units by dividing by pixelsPerUnit, which also
 * depends on the canvas above.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws a sprite over its rectangle: stretched (simple), or sliced into nine quads in three
/// columns (left first, each from bottom to top) that keep the sprite's borders at their size.
/// Without a sprite it is a plain quad of its colour.
/// </summary>
[Engine.Scripting.LuaClass]
public class Image : MaskableGraphic
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private ImageType _type;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value)) return;
            var oldTex = _sprite?.Texture;
            _sprite = value;
            SetVerticesDirty();
            SetLayoutDirty();
            // The texture is in neither the mesh nor the material, so a change of texture marks
            // the canvas directly.
            if (!ReferenceEquals(oldTex, value?.Texture)) MarkCanvasDirty();
        }
    }

    public ImageType type { get => _type; set { if (_type != value) { _type = value; SetVerticesDirty(); } } }

    public override Texture mainTexture => _sprite is { } s && s ? s.Texture : base.mainTexture;

    /// <summary>Sprite pixels per layout unit.</summary>
    public float pixelsPerUnit => (_sprite?.PixelsPerUnit ?? 100f) / (canvas?.referencePixelsPerUnit ?? 100f);

    public bool hasBorder => _sprite is { } s && s.Border != Vector4.Zero;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var r = _sprite.TextureRect;
        float ppu = pixelsPerUnit;
        var rt = rectTransform;
        // With both anchors at one point, SizeDelta is the whole size rather than an offset from
        // the parent's. A 200-pixel width at pixelsPerUnit 2 gives 100 units.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(r.Width / ppu, r.Height / ppu);
        SetAllDirty();
    }

    public float preferredWidth => _sprite is null ? 0 : _sprite.TextureRect.Width / pixelsPerUnit;
    public float preferredHeight => _sprite is null ? 0 : _sprite.TextureRect.Height / pixelsPerUnit;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // Matches mainTexture, which falls back to the base texture in the same case.
        if (_sprite is null || !_sprite) { base.OnPopulateMesh(vh); return; }
        var uv = _sprite.UvRect;
        if (_type == ImageType.Sliced && hasBorder) Sliced(vh, uv);
        else Quad(vh, GetPixelAdjustedRect(), uv, color);
    }

    private static void Quad(VertexHelper vh, Rect r, Vector4 uv, Color32 c)
    {
        // Indices are relative to the vertices already in the helper, since Sliced adds several
        // quads to one mesh.
        int start = vh.currentVertCount;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(uv.X, uv.Y));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(uv.X, uv.W));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(uv.Z, uv.W));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(uv.Z, uv.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    private void Sliced(VertexHelper vh, Vector4 outer)
    {
        var s = _sprite!;
        var tex = s.Texture;
        var b = s.Border;
        // Borders are in texture pixels, ordered left, bottom, right, top, and move the outer UVs
        // inward. A left border of 16 on a texture 64 wide moves the left UV from 0 to 0.25.
        var inner = new Vector4(outer.X + b.X / tex.Width, outer.Y + b.Y / tex.Height, outer.Z - b.Z / tex.Width, outer.W - b.W / tex.Height);
        var r = GetPixelAdjustedRect();
        float ppu = pixelsPerUnit;
        var border = b / ppu;
        // Borders larger than the rectangle shrink in proportion.
        float bw = border.X + border.Z, bh = border.Y + border.W;
        // Borders of 30 and 30 in a width of 40 are scaled by 40/60 to 20 each, leaving a middle
        // column of zero width. Only positions shrink; the UVs keep the full border.
        if (bw > r.Width && bw > 0) { float f = r.Width / bw; border.X *= f; border.Z *= f; }
        if (bh > r.Height && bh > 0) { float f = r.Height / bh; border.Y *= f; border.W *= f; }
        Span<float> xs = [r.XMin, r.XMin + border.X, r.XMax - border.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + border.Y, r.YMax - border.W, r.YMax];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        Color32 c = color;
        // Four cut positions on each axis bound three cells, so this adds 9 quads, or 36 vertices,
        // including any of zero size.
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
                Quad(vh, Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]), c);
    }
}
