/*
 * Holds six equal square faces in CPU memory, opaque white until written. SetPixels32 copies
 * pixels in and GetPixels32 copies them out, while Apply raises Version to mark the changes for
 * upload.
 */
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>A cube texture of six square faces (+X, -X, +Y, -Y, +Z, -Z), each rows bottom-up.</summary>
public sealed class Cubemap : Texture
{
    private readonly Color32[][] _faces = new Color32[6][];

    public Cubemap(int size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size));
        // Throws when the count exceeds one array, before any face is allocated.
        int count = PixelCount(size, size);
        Width = Height = size;
        for (int i = 0; i < 6; i++)
        {
            _faces[i] = new Color32[count];
            Array.Fill(_faces[i], new Color32(255, 255, 255, 255));
        }
    }

    /// <summary>
    /// Hands out the live array, not a copy.
    /// </summary>
    internal Color32[] Face(int index) => _faces[index];

    public void SetPixels32(Color32[] pixels, int face)
    {
        if (pixels.Length != Width * Width) throw new ArgumentException("Wrong pixel count for a face.", nameof(pixels));
        Array.Copy(pixels, _faces[face], pixels.Length);
    }

    public Color32[] GetPixels32(int face) => (Color32[])_faces[face].Clone();

    public void Apply() => Version++;
}
