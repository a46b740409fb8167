using System.Numerics;
using Engine.Maths;

namespace Game;

/// <summary>
/// A change of basis between a local frame (three axes, not necessarily unit or orthogonal, and
/// an origin) and the world. The inverse is worked out on every <see cref="WorldToLocal"/>; a
/// singular frame maps everything to zero.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class CoordinateHelper
{
    private readonly Matrix4 coordinateMatrix;

    public CoordinateHelper(Vector3 baseX, Vector3 baseY, Vector3 baseZ, Vector3 origin) =>
        coordinateMatrix = Matrix4.FromFrame(baseX, baseY, baseZ, origin);

    public Vector3 LocalToWorld(Vector3 vector, bool isPos) =>
        isPos ? coordinateMatrix.MultiplyPoint(vector) : coordinateMatrix.MultiplyVector(vector);

    public Vector3 WorldToLocal(Vector3 vector, bool isPos)
    {
        var inv = coordinateMatrix.Inverse;
        return isPos ? inv.MultiplyPoint(vector) : inv.MultiplyVector(vector);
    }
}
