/*
 * Imitates a graphics back end in memory: draws become DrawRecord entries, colour clears write
 * real pixels and ReadPixels hands them back. SetRenderTarget and SetViewport leave the state that
 * later Clear and Draw calls work from. BeginFrame drops the records of the frame before, so a
 * test reads them before the next frame begins, while the pixel buffers live on across frames.
 * Shader level, compute support, size limit and refused formats can be set by the caller, to lead
 * other code down its different paths.
 */
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// A device without a window: it rasterises nothing but records every draw (with its resolved
/// values) and the clears, so tests can see what would be drawn. Clears fill a colour buffer per
/// target, which <see cref="ReadPixels"/> returns.
/// </summary>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    private readonly Dictionary<RenderTexture, Color32[]> _targets = new();
    private Color32[] _screen;
    private RenderTexture? _target;
    private (int X, int Y, int W, int H) _viewport;

    public NullGraphicsDevice(int screenWidth = 640, int screenHeight = 360)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _screen = new Color32[screenWidth * screenHeight];
        _viewport = (0, 0, screenWidth, screenHeight);
    }

    public string Name => "null";
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    /// <summary>Every draw since the current frame began (or the last <see cref="ClearRecords"/>), in order.</summary>
    public List<DrawRecord> Draws { get; } = new();

    /// <summary>Variants compiled so far (each once).</summary>
    public int CompileCount { get; private set; }

    public int ClearCount { get; private set; }

    /// <summary>Formats this device refuses, to test fallbacks.</summary>
    public HashSet<RenderTextureFormat> Unsupported { get; } = new();

    public void ClearRecords()
    {
        Draws.Clear();
        ClearCount = 0;
    }

    public bool SupportsRenderTextureFormat(RenderTextureFormat format) => !Unsupported.Contains(format);

    public int ShaderLevel { get; set; } = 35;
    public bool SupportsComputeShaders { get; set; }
    public int MaxTextureSize { get; set; } = 4096;

    public void BeginFrame() => ClearRecords();

    public void EndFrame() => _target = null;

    /// <summary>
    /// DeviceData marks a texture that has its buffer, so a second call returns at once. A refusal
    /// leaves the texture unmarked, and the next call checks it afresh.
    /// </summary>
    public bool EnsureRenderTexture(RenderTexture texture)
    {
        if (texture.DeviceData is not null) return true;
        if (!SupportsRenderTextureFormat(texture.Format)) return false;
        if (!Texture.FitsOneArray(texture.Width, texture.Height)) return false; // no target of that size can be made
        texture.DeviceData = this;
        texture.DeviceOwner = this;
        _targets[texture] = new Color32[texture.Width * texture.Height];
        return true;
    }

    public void SetRenderTarget(RenderTexture? target)
    {
        if (target is not null) EnsureRenderTexture(target);
        _target = target;
    }

    public void SetViewport(int x, int y, int width, int height) => _viewport = (x, y, width, height);

    public void Clear(bool colour, bool depth, Color clearColour)
    {
        // Counted before the colour test, so depth-only clears count too, and so does
        // ClearStencil, which arrives here through the interface's default body.
        ClearCount++;
        if (!colour) return;
        var buffer = Buffer(out int w, out int h);
        Color32 c = clearColour;
        // The viewport is cut to the buffer, so one that sticks out does no harm: X = -10 with W =
        // 30 fills columns 0 to 19.
        for (int y = Math.Max(0, _viewport.Y); y < Math.Min(h, _viewport.Y + _viewport.H); y++)
            for (int x = Math.Max(0, _viewport.X); x < Math.Min(w, _viewport.X + _viewport.W); x++)
                buffer[y * w + x] = c;
    }

    public void Draw(in DrawCommand command)
    {
        var v = command.Variant;
        // The first draw marks the variant, so CompileCount goes up once for a variant however
        // often it is drawn.
        if (v.DeviceData is null)
        {
            v.DeviceData = this;
            CompileCount++;
        }
        var values = new Dictionary<string, (PropertyValue, ValueSource)>(v.Uniforms.Count);
        // Values and Sources run parallel to the variant's Uniforms; they are copied under the
        // uniform's name, and a name that came twice would keep its last value.
        for (int i = 0; i < v.Uniforms.Count; i++) values[v.Uniforms[i].Name] = (command.Values[i], command.Sources[i]);
        Draws.Add(new DrawRecord(command.Camera, command.Renderer, command.Material, v.Shader, v.PassIndex, v.Keywords, command.Mesh,
            command.SubMesh, _target, command.State, command.ObjectToWorld, values));
    }

    public Color32[] ReadPixels(int x, int y, int width, int height)
    {
        var buffer = Buffer(out int w, out int h);
        var result = new Color32[width > 0 && height > 0 ? Texture.PixelCount(width, height) : 0];
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
            {
                int sx = x + col, sy = y + row;
                // The cast makes a negative coordinate a huge number, so one comparison checks
                // both ends. Pixels outside the target keep the default Color32.
                if ((uint)sx < (uint)w && (uint)sy < (uint)h) result[row * width + col] = buffer[sy * w + sx];
            }
        return result;
    }

    public void ReleaseTexture(Texture texture)
    {
        if (texture is RenderTexture rt) _targets.Remove(rt);
    }

    public void ReleaseMesh(Mesh mesh) { }

    /// <summary>
    /// Gives the pixels and size that Clear and ReadPixels work on: the target's own buffer, or the
    /// screen's when no target is set or the target has no buffer here.
    /// </summary>
    private Color32[] Buffer(out int w, out int h)
    {
        if (_target is not null && _targets.TryGetValue(_target, out var b))
        {
            w = _target.Width;
            h = _target.Height;
            return b;
        }
        w = ScreenWidth;
        h = ScreenHeight;
        return _screen;
    }

    public void Dispose() { }
}
