using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// Draws the renderers of the layers in its culling mask, looking along its object's +Z, into the
/// screen or a target render texture. Cameras draw each frame in ascending <see cref="Depth"/>.
/// Screen points are in pixels with (0, 0) at the bottom-left; viewport points run 0..1 over the
/// camera's rectangle; the z of a screen or viewport point is the distance along the view direction.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> EnabledCameras = new();
    private readonly World _world = World.Current;

    public float FieldOfView = 60f;
    public bool Orthographic;
    public float OrthographicSize = 5f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public float Depth;
    public int CullingMask = -1;
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>The part of the target drawn into, in 0..1 of its width and height.</summary>
    public Rect Rect = new(0, 0, 1, 1);
    public RenderTexture? TargetTexture;
    public DepthTextureMode DepthTextureMode;

    /// <summary>Raised after the camera has drawn its renderers, before its image effects.</summary>
    public event Action<Camera>? Rendered;

    public Shader? ReplacementShader { get; private set; }
    public string ReplacementTag { get; private set; } = "";

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in AllCameras)
                if (c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras of the current world, in drawing order (depth, then enable order).</summary>
    public static IReadOnlyList<Camera> AllCameras
    {
        get
        {
            var cameras = new List<Camera>();
            GetCamerasInDrawingOrder(cameras);
            return cameras;
        }
    }

    /// <summary>Fills a list with <see cref="AllCameras"/> without making a new one.</summary>
    internal static void GetCamerasInDrawingOrder(List<Camera> into)
    {
        EnabledCameras.RemoveAll(IsStale);
        into.Clear();
        foreach (var c in EnabledCameras)
        {
            // Insertion keeps cameras of equal depth in enable order.
            int at = into.Count;
            while (at > 0 && into[at - 1].Depth > c.Depth) at--;
            into.Insert(at, c);
        }
    }

    private static bool IsStale(Camera c) => !c || !c.IsActiveAndEnabled || c._world != World.Current;

    /// <summary>
    /// Draws renderers with <paramref name="shader"/> instead of their own. With a tag, a renderer
    /// is drawn only when its shader's tag value equals the replacement's (others are skipped).
    /// </summary>
    public void SetReplacementShader(Shader? shader, string? tag)
    {
        ReplacementShader = shader;
        ReplacementTag = tag ?? "";
    }

    public void ResetReplacementShader() => SetReplacementShader(null, "");

    /// <summary>Draws the camera now, into its target, whether it is enabled or not.</summary>
    public void Render() => RenderPipeline.RenderCamera(this);

    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            float x0 = Mathx.Clamp01(Rect.X), y0 = Mathx.Clamp01(Rect.Y);
            float x1 = Mathx.Clamp01(Rect.XMax), y1 = Mathx.Clamp01(Rect.YMax);
            return Rect.MinMax(MathF.Round(x0 * w), MathF.Round(y0 * h), MathF.Round(x1 * w), MathF.Round(y1 * h));
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    private float _aspect = float.NaN;

    /// <summary>Width over height: the pixel rectangle's, until a value is set (<see cref="ResetAspect"/> goes back).</summary>
    public float Aspect
    {
        get
        {
            if (!float.IsNaN(_aspect)) return _aspect;
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = float.NaN;

    internal (int W, int H) TargetSize => TargetTexture is not null ? (TargetTexture.Width, TargetTexture.Height) : (Graphics.Device.ScreenWidth, Graphics.Device.ScreenHeight);

    /// <summary>World to view space (no scale); the camera looks along +Z in view space.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var camToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>View to clip space (GL depth range -1..1), for row vectors.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane, a = Aspect;
            if (Orthographic)
            {
                float sy = 1f / MathF.Max(1e-6f, OrthographicSize), sx = sy / a;
                return new Matrix4x4(
                    sx, 0, 0, 0,
                    0, sy, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float ys = 1f / MathF.Tan(FieldOfView * Mathx.Deg2Rad / 2f), xs = ys / a;
            return new Matrix4x4(
                xs, 0, 0, 0,
                0, ys, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) / 2f, (clip.Y / w + 1f) / 2f, view.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 view;
        if (Orthographic) view = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, z);
        else
        {
            float t = MathF.Tan(FieldOfView * Mathx.Deg2Rad / 2f);
            view = new Vector3(nx * t * Aspect * z, ny * t * z, z);
        }
        return Vector3.Transform(view, CameraToWorldMatrix);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        if (Orthographic) return new Ray(near, Transform.Forward);
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    internal void RaiseRendered() => Multicast.Raise(Rendered, this);

    protected internal override void OnEnable()
    {
        if (!EnabledCameras.Contains(this)) EnabledCameras.Add(this);
    }

    protected internal override void OnDisable() => EnabledCameras.Remove(this);
}
