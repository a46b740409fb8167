using System.Numerics;
using Engine.Maths;

namespace Engine.UI;

/// <summary>One vertex of a UI mesh: position, normal, tangent, an 8-bit colour and four texture coordinates.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector4 uv0;
    public Vector4 uv1;
    public Vector4 uv2;
    public Vector4 uv3;

    /// <summary>A white vertex facing the viewer, tangent along +x.</summary>
    public static UIVertex SimpleVert => new()
    {
        normal = new Vector3(0, 0, -1),
        tangent = new Vector4(1, 0, 0, -1),
        color = new Color32(255, 255, 255, 255),
    };

    public UIVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        this = SimpleVert;
        this.position = position;
        this.color = color;
        uv0 = new Vector4(uv, 0, 0);
    }
}
