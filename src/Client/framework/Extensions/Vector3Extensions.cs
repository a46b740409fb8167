using System.Numerics;

namespace Tavrin;

/// <summary>Parses the vector text form, for example "(1.0, 2.0, ...)"; extra parts are ignored.</summary>
public static class Vector3Extensions
{
    public static Vector3 Parse(string text)
    {
        var v = VectorText.Parts(text, 3);
        return new Vector3(v[0], v[1], v[2]);
    }
}
