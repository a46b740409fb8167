using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scripting;

namespace Game;

/// <summary>
/// The minimap's camera (disabled: it renders on request) and the conversions between world
/// points and minimap coordinates: texture pixels from the centre of the camera's view, x to its
/// right, y to its up.
/// </summary>
[LuaClass]
public sealed class MinimapCamera : Behaviour
{
    public static MinimapCamera? Instance { get; private set; }

    [SerializeField] private Texture2D? mapTexture;
    [SerializeField] private bool opacity;
    [SerializeField] private Vector2 size = new(850, 570);
    private Transform? mapCameraTran;
    private Camera? mapCamera;
    private float cameraOrthSize;

    public Texture2D? MapTexture { get => mapTexture; set => mapTexture = value; }
    public bool Opacity { get => opacity; set => opacity = value; }
    public Vector2 Size { get => size; set => size = value; }
    public Transform? MapCameraTran => mapCameraTran;
    public Camera? MapCamera => mapCamera;

    protected override void Awake()
    {
        Instance = this;
        mapCamera = GetComponent<Camera>();
        if (mapCamera)
        {
            mapCamera!.Enabled = false;
            mapCameraTran = mapCamera.Transform;
            cameraOrthSize = mapCamera.OrthographicSize;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    private bool Scale(out float kx, out float ky)
    {
        kx = ky = 0f;
        if (!mapTexture || !mapCameraTran || cameraOrthSize == 0f)
            return false;
        kx = mapTexture!.Width / (2f * cameraOrthSize);
        ky = mapTexture.Height / (2f * cameraOrthSize);
        return true;
    }

    public Vector2 TransformWorldToUV(Vector3 pos)
    {
        if (!Scale(out float kx, out float ky))
            return Vector2.Zero;
        var p = mapCameraTran!.InverseTransformPoint(pos);
        return new Vector2(p.X * kx, p.Y * ky);
    }

    public Vector3 TransformUVToWorld(Vector2 uv)
    {
        if (!Scale(out float kx, out float ky))
            return Vector3.Zero;
        return mapCameraTran!.TransformPoint(new Vector3(uv.X / kx, uv.Y / ky, 0f));
    }

    public Vector2 TransformWorldDirToUV(Vector3 dir)
    {
        if (!mapCameraTran)
            return Vector2.Zero;
        var d = mapCameraTran!.InverseTransformDirection(dir);
        float m = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        return m > 1e-5f ? new Vector2(d.X / m, d.Y / m) : Vector2.Zero;
    }
}
