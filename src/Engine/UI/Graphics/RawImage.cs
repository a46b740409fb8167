/*
 * Builds one quad over the pixel-adjusted rectangle, pairing each corner with the matching corner
 * of the UV rectangle, and supplies the texture drawn on it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws a texture (or a render texture) over its rectangle with a UV rectangle.</summary>
[Engine.Scripting.LuaClass]
public class RawImage : MaskableGraphic
{
    [SerializeField] private Texture? _texture;
    [SerializeField] private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? texture
    {
        get => _texture;
        set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetVerticesDirty(); MarkCanvasDirty(); } }
    }

    public Rect uvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; SetVerticesDirty(); } } }

    /// <summary>
    /// The second test uses the texture's own truth conversion, so a non-null texture that tests
    /// false falls back to the base texture just as null does.
    /// </summary>
    public override Texture mainTexture => _texture is { } t && t ? t : base.mainTexture;

    public void SetNativeSize()
    {
        var t = mainTexture;
        var rt = rectTransform;
        // With both anchors at one point the parent's size adds nothing, so SizeDelta becomes the
        // size itself. A 256 by 128 texture with a UV rectangle 0.5 wide and 1 high gives 128 by
        // 128.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(t.Width * _uvRect.Width, t.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        var u = _uvRect;
        Color32 c = color;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(u.XMin, u.YMin));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(u.XMin, u.YMax));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(u.XMax, u.YMax));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(u.XMax, u.YMin));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
