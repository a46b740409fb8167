using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A texture cameras and blits draw into. Made on the device when first used (or by
/// <see cref="Create"/>). Temporary ones come from a pool keyed by size, depth bits and format.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class RenderTexture : Texture
{
    private static readonly List<(RenderTexture Texture, int ReleasedFrame)> FreePool = new();
    private static readonly HashSet<RenderTexture> InUse = new();
    private const int UnusedFramesKept = 15;

    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.RGBA32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Format = format;
        Name = $"RenderTexture {width}x{height}";
    }

    public int DepthBits { get; }
    public RenderTextureFormat Format { get; }
    public bool IsTemporary { get; private set; }

    /// <summary>The target draws go to when no camera sets one; null is the screen.</summary>
    public static RenderTexture? Active
    {
        get => Graphics.ActiveTarget;
        set => Graphics.SetRenderTarget(value);
    }

    public bool IsCreated() => DeviceData is not null;

    /// <summary>Makes the texture on the device now; false when the device refuses its format.</summary>
    public bool Create() => Graphics.Device.EnsureRenderTexture(this);

    /// <summary>Frees the device texture; it is made again on next use.</summary>
    public void Release() => ReleaseDeviceData();

    /// <summary>A pooled render texture; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.RGBA32)
    {
        FreeUnusedTemporaries();
        for (int i = FreePool.Count - 1; i >= 0; i--)
        {
            var t = FreePool[i].Texture;
            if (t.Width == width && t.Height == height && t.DepthBits == depthBits && t.Format == format)
            {
                FreePool.RemoveAt(i);
                InUse.Add(t);
                return t;
            }
        }
        var made = new RenderTexture(width, height, depthBits, format) { IsTemporary = true, Name = $"TempBuffer {width}x{height}" };
        InUse.Add(made);
        return made;
    }

    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || !texture.IsTemporary) return;
        if (!InUse.Remove(texture)) return;
        if (Active == texture) Active = null;
        FreeUnusedTemporaries();
        FreePool.Add((texture, World.Current.FrameCount));
    }

    /// <summary>
    /// Destroys the pooled temporaries nobody asked for in the last frames (and those of an older
    /// world, or destroyed by hand). Runs once a frame, from the frame's rendering and from the
    /// first get or release of a frame, so sizes no longer asked for (after a resize) go too.
    /// </summary>
    internal static void FreeUnusedTemporaries()
    {
        var world = World.Current;
        int frame = world.FrameCount;
        if (ReferenceEquals(world, _sweptWorld) && frame == _sweptFrame && ReferenceEquals(Graphics.Device, _sweptDevice)) return;
        _sweptWorld = world;
        _sweptDevice = Graphics.Device;
        _sweptFrame = frame;
        FreePool.RemoveAll(static e =>
        {
            if (!e.Texture) return true;
            // Made by a device no longer in use (another window's context): its handles mean nothing now.
            if (e.Texture.DeviceData is not null && !ReferenceEquals(e.Texture.DeviceOwner, Graphics.Device))
            {
                e.Texture.DeviceData = null;
                e.Texture.DeviceOwner = null;
                DestroyImmediate(e.Texture);
                return true;
            }
            if (_sweptFrame - e.ReleasedFrame <= UnusedFramesKept && e.ReleasedFrame <= _sweptFrame) return false;
            DestroyImmediate(e.Texture);
            return true;
        });
    }

    private static World? _sweptWorld;
    private static IGraphicsDevice? _sweptDevice;
    private static int _sweptFrame;

    /// <summary>Number of temporaries handed out and not yet given back.</summary>
    public static int TemporariesInUse => InUse.Count;
}
