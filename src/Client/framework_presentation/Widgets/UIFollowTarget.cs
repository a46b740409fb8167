using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tavrin;

/// <summary>Keeps its UI element over a world object as a camera (the main camera unless one is set) sees it.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class UIFollowTarget : Behaviour
{
    public Transform? target;
    public Camera? gameCamera;
    public Canvas? canvas;
    [NonSerialized] private RectTransform? rectTransform;

    public Transform? Target { get => target; set => target = value; }
    public Canvas? Canvas { get => canvas; set => canvas = value; }

    protected override void Awake()
    {
        rectTransform = GameObject.GetComponent<RectTransform>();
        if (gameCamera is null || !gameCamera) gameCamera = Camera.Main;
    }

    protected override void Start() => Follow();

    protected override void Update()
    {
        if (gameCamera is null || !gameCamera) gameCamera = Camera.Main;
        Follow();
    }

    private void Follow()
    {
        if (target is null || !target || canvas is null || !canvas || gameCamera is null || !gameCamera || rectTransform is null) return;
        Transform.Position = CalculateScreenPosition(target.Position, gameCamera, canvas, rectTransform);
    }

    /// <summary>
    /// The world point on the plane of <paramref name="rectTransform"/> that shows over
    /// <paramref name="position"/> as <paramref name="camera"/> sees it (projected through the
    /// canvas's camera, none for an overlay canvas); zero when the projection misses the plane.
    /// </summary>
    public static Vector3 CalculateScreenPosition(Vector3 position, Camera camera, Canvas canvas, RectTransform rectTransform)
    {
        if (camera is null || canvas is null || rectTransform is null)
        {
            Log.Error("Assertion failed: CalculateScreenPosition needs a camera, a canvas and a rect transform.");
            return Vector3.Zero;
        }
        var screen = camera.WorldToScreenPoint(position);
        Camera? through = canvas.EffectiveRenderMode switch
        {
            RenderMode.ScreenSpaceCamera or RenderMode.WorldSpace => canvas.RootCanvas.worldCamera,
            _ => null,
        };
        return RectTransformUtility.ScreenPointToWorldPointInRectangle(rectTransform, new Vector2(screen.X, screen.Y), through, out var world) ? world : Vector3.Zero;
    }
}
