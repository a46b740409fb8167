using System.Numerics;
using Engine.Controls;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The singleton on the root UI canvas: the registry of ordered canvases (UIManager.Registry.cs)
/// and, here, the helpers that place UI elements over world
/// points, turn a minimap touch into a world point, and the global line colour for shaders.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed partial class UIManager : MonoSingleton<UIManager>
{
    [System.NonSerialized] private Canvas? _canvas;

    public Canvas? canvas => _canvas is not null && _canvas ? _canvas : _canvas = GameObject.GetComponent<Canvas>();

    /// <summary>Places a UI element over a world position as the main camera sees it.</summary>
    public void PosSceneToUI(RectTransform tran, Vector3 position)
    {
        if (tran is null || !tran || canvas is not { } c) return;
        var cam = SceneManager.MainCamera;
        if (cam is null || !cam) return;
        tran.Transform.Position = CalculateScreenPosition(position, cam, c, tran);
    }

    /// <summary>
    /// The world point on the plane of <paramref name="transform"/> that shows over
    /// <paramref name="position"/> as <paramref name="camera"/> sees it; zero when there is none.
    /// </summary>
    public static Vector3 CalculateScreenPosition(Vector3 position, Camera camera, Canvas canvas, RectTransform transform) =>
        Tavrin.UIFollowTarget.CalculateScreenPosition(position, camera, canvas, transform);

    /// <summary>The world x and y under the pointer on a minimap panel, or the panel's local point when the ray hits nothing.</summary>
    public static Vector2 CalculateLocalPointPositon(Canvas canvas, RectTransform trans)
    {
        var p = Input.MousePosition;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(trans, new Vector2(p.X, p.Y), canvas.worldCamera, out var local)) local = Vector2.Zero;
        var mapCam = GameObject.FindWithTag("MinimapCamera")?.GetComponent<Camera>();
        if (mapCam is null || !mapCam) return local;
        var size = trans.SizeDelta;
        float ortho = mapCam.OrthographicSize;
        var origin = mapCam.Transform.TransformPoint(new Vector3(local.X / size.X * 2 * ortho * mapCam.Aspect, local.Y / size.Y * 2 * ortho, 0));
        return Physics.Raycast(origin, mapCam.Transform.Forward, out var hit, 100000, LayerMask.GetMask("ColliderScene"))
            ? new Vector2(hit.Point.X, hit.Point.Y)
            : local;
    }

    public static Color GQiCaiLineColor
    {
        get => Shader.GetGlobalColor("_GQiCaiLineColor");
        set => Shader.SetGlobalColor("_GQiCaiLineColor", value);
    }
}
