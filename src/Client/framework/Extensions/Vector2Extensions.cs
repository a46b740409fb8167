using System.Numerics;

namespace Tavrin;

/// <summary>Parses the vector text form, for example "(1.0, 2.0, ...)"; extra parts are ignored.</summary>
public static class Vector2Extensions
{
    public static Vector2 Parse(string text)
    {
        var v = VectorText.Parts(text, 2);
        return new Vector2(v[0], v[1]);
    }
}
