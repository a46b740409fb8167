using System.Numerics;

namespace Tavrin;

/// <summary>Parses the vector text form, for example "(1.0, 2.0, ...)"; extra parts are ignored.</summary>
public static class QuaternionExtensions
{
    public static Quaternion Parse(string text)
    {
        var v = VectorText.Parts(text, 4);
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }
}
