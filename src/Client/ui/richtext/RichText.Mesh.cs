/*
 * Builds the mesh of a rich text and serves its links and animated sprites. OnPopulateMesh lays
 * out the parsed text, then adds sprite quads, glyph quads and link underlines in that order,
 * converting positions with _unit and _rounding, which it must set first. The same pass records
 * each link's boxes, which OnPointerClick later tests. Update steps animated sprites and requests
 * a rebuild, which reads the new frame from the tag.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.UI;

namespace Game;

public partial class RichText
{
    private readonly UIVertex[] _tempVerts = new UIVertex[4];
    private Vector2 _rounding;
    private float _unit = 1;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (font is null) return;
        // Stays true for the whole build; the finally block resets it even when layout or a helper
        // throws.
        DisableFontTextureRebuiltCallback = true;
        try
        {
            var rect = rectTransform.Rect;
            var settings = GetGenerationSettings(rect.Size * pixelsPerUnit);
            cachedTextGenerator.Populate(_parseOutputText, settings);
            populatedStr = _parseOutputText;
            populatedSetting = settings;
            var pivot = GetTextAnchorPivot(alignment);
            // Only a right-aligned pivot takes the right edge and only a bottom one takes YMin;
            // centred text uses the left and top edges. The shift that pixel-aligns this point is
            // then added to all the text's vertices.
            var refPoint = new Vector2(pivot.X == 1 ? rect.XMax : rect.XMin, pivot.Y == 0 ? rect.YMin : rect.YMax);
            _rounding = PixelAdjustPoint(refPoint) - refPoint;
            if (_rounding.LengthSquared() < 9.99999944e-11f) _rounding = Vector2.Zero;
            _unit = UnitsPerPixel;
            vh.Clear();
            var verts = cachedTextGenerator.verts;
            // Must run before MarkPlaceholders, which hides placeholders only for the tags entered
            // in _ModifySpDic here. Adding sprites first also puts them beneath the glyphs in
            // drawing order.
            HandleSpriteTags(vh, verts);
            MarkPlaceholders(verts.Count);
            for (int i = 0; i + 3 < verts.Count; i += 4)
            {
                bool hidden = _hiddenQuads.Contains(i);
                for (int k = 0; k < 4; k++)
                {
                    var v = verts[i + k];
                    if (hidden) v.color.A = 0;
                    v.position = new Vector3(v.position.X * _unit + _rounding.X, v.position.Y * _unit + _rounding.Y, v.position.Z * _unit);
                    // Glyphs use the x component; HandleSpriteTags sets y, z or w instead,
                    // according to the sprite's atlas.
                    v.tangent = new Vector4(1, 0, 0, 0);
                    _tempVerts[k] = v;
                }
                vh.AddUIVertexQuad(_tempVerts);
            }
            GetBounds(vh, verts);
        }
        finally
        {
            DisableFontTextureRebuiltCallback = false;
        }
    }

    private readonly HashSet<int> _hiddenQuads = new();

    /// <summary>The placeholder glyphs of drawn sprites are kept (their quads stay) but made transparent.</summary>
    private void MarkPlaceholders(int vertexCount)
    {
        _hiddenQuads.Clear();
        foreach (var tag in _ModifySpDic.Keys)
            for (int c = tag.StartIndex; c <= tag.EndIndex && c < _parseOutputText.Length; c++)
                if (_parseOutputText[c] == Placeholder && cachedTextGenerator.CharacterToVertex(c) is int v and >= 0 && v < vertexCount) _hiddenQuads.Add(v);
    }

    private Vector2 At(IList<UIVertex> verts, int i) => new(verts[i].position.X * _unit + _rounding.X, verts[i].position.Y * _unit + _rounding.Y);

    private void HandleSpriteTags(VertexHelper vh, IList<UIVertex> verts)
    {
        _ModifySpDic.Clear();
        int start = 0;
        foreach (var tag in _spriteTags)
        {
            // Subtracting SubIndex turns a character index into a quad index: StartIndex 10 with
            // SubIndex 3 gives quad 7, whose bottom-left corner is vertex 4 * 7 + 3 = 31.
            int s = tag.StartIndex - tag.SubIndex, e = tag.EndIndex - tag.SubIndex;
            if (tag.EndIndex <= 0 || s >= verts.Count || 4 * s + 3 >= verts.Count || 4 * e + 1 >= verts.Count) continue;
            var bl = At(verts, 4 * s + 3);
            var tr = At(verts, 4 * e + 1);
            // Midpoint between the first quad's bottom-left and the last quad's top-right corner.
            // The sprite is centred there at the tag's own width and height, whatever the glyphs
            // measure.
            var centre = (bl + tr) / 2;
            // A tag skipped here or above gets no _ModifySpDic entry, so its placeholders are not
            // hidden and Update does not redraw for it.
            if (tag.AtlasIndex is < 0 or > 2) continue;
            float hw = tag.Width / 2, hh = tag.Height / 2;
            var uv = tag.SpriteUvRect;
            var tangent = tag.AtlasIndex switch { 0 => new Vector4(0, 1, 0, 0), 1 => new Vector4(0, 0, 1, 0), _ => new Vector4(0, 0, 0, 1) };
            Quad(centre.X - hw, centre.Y + hh, uv.X, uv.Y + uv.Height, 0);
            Quad(centre.X + hw, centre.Y + hh, uv.X + uv.Width, uv.Y + uv.Height, 1);
            Quad(centre.X + hw, centre.Y - hh, uv.X + uv.Width, uv.Y, 2);
            Quad(centre.X - hw, centre.Y - hh, uv.X, uv.Y, 3);
            _ModifySpDic[tag] = new ModifySpInfo { SpTag = tag, StartI = start, UvRect = uv };
            // Advances only for drawn sprites, so the third one drawn gets StartI 12 even if tags
            // between were skipped.
            start += 6;
            vh.AddUIVertexQuad(_tempVerts);

            void Quad(float x, float y, float u, float v, int k) =>
                _tempVerts[k] = new UIVertex { position = new Vector3(x, y, 0), tangent = tangent, uv0 = new Vector4(u, v, 0, 0) };
        }
    }

    private void GetBounds(VertexHelper vh, IList<UIVertex> verts)
    {
        var f = font!;
        int size = Math.Max(1, (int)MathF.Round(fontSize * pixelsPerUnit));
        var underscore = f.GetGlyph('_', size, fontStyle);
        var lines = cachedTextGenerator.lines;
        foreach (var link in mUnderlineTagInfos)
        {
            // Cleared before any exit, so a link that is no longer laid out keeps no stale click
            // area.
            link.Boxes.Clear();
            int vcount = verts.Count;
            if (link.StartIndex - link.SubIndex >= vcount) continue;
            foreach (var (line, first, lastChar) in Runs(link, lines))
            {
                int endV = 4 * (lastChar - link.SubIndex) + 1;
                // Only the x of this vertex is used. With 40 vertices the fallback is 38, the
                // bottom-right corner of the last quad, which marks the right edge as the
                // top-right one would.
                if (endV >= vcount) endV = vcount - 2;
                int startV = 4 * (first - link.SubIndex) + 3;
                if (startV < 0 || startV >= vcount || endV < 0) break;
                float x = _rounding.X + _unit * verts[startV].position.X;
                float y = _rounding.Y + _unit * verts[startV].position.Y;
                float w = MathF.Abs(_rounding.X + _unit * verts[endV].position.X - x);
                float h = lines[line].height * _unit;
                link.Boxes.Add(new Rect(x, y, w, h));
                if (link.GetUnderLineColor(out var hex))
                {
                    // A colour that cannot be parsed falls back to the material's; a link without
                    // an underline colour still has its click box.
                    var colour = TextGenerator.ParseHex(hex) ?? material.Color;
                    DrawUnderLine(vh, verts.Count > 0 ? verts[0] : UIVertex.SimpleVert, underscore, f, x, y, w, colour);
                }
            }
        }
    }

    /// <summary>
    /// Splits a link into one run per text line, since a wrapped link needs separate boxes. With
    /// lines starting at characters 0 and 10, a link over 7 to 12 yields (0, 7, 9) and then (1, 10,
    /// 12).
    /// </summary>
    private static IEnumerable<(int Line, int First, int Last)> Runs(RichTextLinkTag link, IList<UILineInfo> lines)
    {
        int LineOf(int c)
        {
            int l = 0;
            for (int i = 0; i < lines.Count; i++) if (lines[i].startCharIdx <= c) l = i;
            return l;
        }
        int runStart = link.StartIndex, runLine = LineOf(link.StartIndex);
        for (int c = link.StartIndex + 1; c <= link.EndIndex; c++)
        {
            int l = LineOf(c);
            if (l == runLine) continue;
            yield return (runLine, runStart, c - 1);
            runStart = c;
            runLine = l;
        }
        yield return (runLine, runStart, Math.Max(runStart, link.EndIndex));
    }

    private void DrawUnderLine(VertexHelper vh, UIVertex template, Glyph g, Font f, float x, float y, float w, Color colour)
    {
        var tex = f.texture;
        float u0 = g.AtlasX / (float)tex.Width, u1 = (g.AtlasX + g.Width) / (float)tex.Width;
        float v0 = g.AtlasY / (float)tex.Height, v1 = (g.AtlasY + g.Height) / (float)tex.Height;
        float third = (u1 - u0) / 3;
        Color32 c = colour;
        // Three slices of the underscore glyph: the ends stay 5 units wide and the middle
        // stretches. For x 0 and w 40 the cuts fall at 0, 5, 35 and 40.
        Span<float> xs = [x, x + 5, x + w - 5, x + w];
        for (int q = 0; q < 3; q++)
        {
            float ua = u0 + third * q, ub = q == 2 ? u1 : u0 + third * (q + 1);
            UIVertex V(float px, float py, float u, float v) { var t = template; t.position = new Vector3(px, py, 0); t.color = c; t.uv0 = new Vector4(u, v, 0, 0); return t; }
            _tempVerts[0] = V(xs[q], y, ua, v1);
            _tempVerts[1] = V(xs[q + 1], y, ub, v1);
            _tempVerts[2] = V(xs[q + 1], y - 4, ub, v0);
            _tempVerts[3] = V(xs[q], y - 4, ua, v0);
            vh.AddUIVertexQuad(_tempVerts);
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.position, eventData.pressEventCamera, out var p);
        foreach (var link in mUnderlineTagInfos)
            foreach (var b in link.Boxes)
                if (p.X >= b.XMin && p.X < b.XMax && p.Y >= b.YMin && p.Y < b.YMax)
                {
                    m_OnClick.Invoke(link.paramDic);
                    return;
                }
        // A click outside the links still raises the event, with null, so listeners must accept
        // null.
        m_OnClick.Invoke(null);
    }

    protected override void Update()
    {
        float now = Time.ScaledTime;
        foreach (var tag in _spriteTags)
        {
            if (!tag.dyInfo.IsDy || tag.dyInfo.Atlas is null || now <= tag.dyInfo.nextSetTime) continue;
            tag.dyInfo.nextSetTime = now + tag.dyInfo.Speed;
            // Cycles from 1 to PicNum: with 3 pictures, 0 gives 1, 2 gives 3 and 3 gives 1 again.
            // Max avoids a modulo by zero.
            tag.dyInfo.curIndex = tag.dyInfo.curIndex % Math.Max(1, tag.dyInfo.PicNum) + 1;
            var sprite = tag.dyInfo.Atlas.GetSprite(tag.dyInfo.SpName + tag.dyInfo.curIndex);
            // Time and index have already moved on, so a missing picture is passed over and the
            // previous one stays for that interval.
            if (sprite is null) continue;
            var r = sprite.TextureRect;
            var uv = new Rect(r.X / sprite.Texture.Width, r.Y / sprite.Texture.Height, r.Width / sprite.Texture.Width, r.Height / sprite.Texture.Height);
            if (_ModifySpDic.TryGetValue(tag, out var info))
            {
                // HandleSpriteTags reads the rectangle from the tag, so this assignment is what
                // the requested rebuild will show.
                tag.SpriteUvRect = uv;
                info.UvRect = uv;
                _ModifySpDic[tag] = info;
                SetVerticesDirty();
            }
        }
    }
}
