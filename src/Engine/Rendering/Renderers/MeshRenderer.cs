/*
 * Draws the mesh of the filter on the same object; bounds and drawing both read it through one
 * lookup, so without a mesh the bounds shrink to a point and nothing is drawn.
 */
using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object.</summary>
[Engine.Scripting.LuaClass]
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    private Mesh? CurrentMesh
    {
        get
        {
            // The lookup is repeated until a filter is found, so one added later is still picked
            // up.
            if (!_filter) _filter = GetComponent<MeshFilter>();
            return _filter ? _filter!.SharedMesh : null;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var m = CurrentMesh;
            return m ? Transformed(m!.Bounds, Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, Vector3.Zero);
        }
    }

    internal override Mesh? PrepareDraw(out Matrix4x4 objectToWorld)
    {
        objectToWorld = Transform.LocalToWorldMatrix;
        var m = CurrentMesh;
        return m ? m : null;
    }
}
