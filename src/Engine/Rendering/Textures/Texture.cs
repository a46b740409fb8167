using Engine.Core;

namespace Engine.Rendering;

/// <summary>Base of every texture: size, sampling, and what the graphics device made of it.</summary>
public abstract class Texture : EngineObject
{
    private FilterMode _filter = FilterMode.Bilinear;
    private TextureWrapMode _wrap = TextureWrapMode.Repeat;

    public int Width { get; protected set; }
    public int Height { get; protected set; }

    public FilterMode FilterMode
    {
        get => _filter;
        set { _filter = value; Version++; }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrap;
        set { _wrap = value; Version++; }
    }

    /// <summary>
    /// Pixels of a width-by-height image; a size whose count one array cannot hold is refused
    /// (its product would wrap around and give a texture with fewer pixels than its size).
    /// </summary>
    internal static int PixelCount(int width, int height)
    {
        if (!FitsOneArray(width, height))
            throw new ArgumentOutOfRangeException(nameof(width), $"A {width}x{height} image has more pixels than one array holds.");
        return width * height;
    }

    /// <summary>Whether one array holds the pixels of a width-by-height image.</summary>
    internal static bool FitsOneArray(int width, int height) => (long)width * height <= Array.MaxLength;

    /// <summary>Rises with each change the device must upload.</summary>
    internal int Version { get; set; } = 1;

    /// <summary>The device's handle for it, kept by the device that made it.</summary>
    internal object? DeviceData { get; set; }
    internal IGraphicsDevice? DeviceOwner { get; set; }
    internal int UploadedVersion { get; set; }

    protected override void OnObjectDestroyed() => ReleaseDeviceData();

    internal void ReleaseDeviceData()
    {
        if (DeviceData is not null) DeviceOwner?.ReleaseTexture(this);
        DeviceData = null;
        DeviceOwner = null;
        UploadedVersion = 0;
    }
}
