using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>The pixel tests' camera canvas: an orthographic camera (half height 1) 5 units back drawing into a target on black, and a canvas 1 unit in front of it, one canvas unit a pixel.</summary>
internal static class PixelCanvas
{
    public static Canvas Make(RenderTexture target)
    {
        var cam = new GameObject("cam").AddComponent<Engine.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 0, -5);
        cam.Orthographic = true;
        cam.OrthographicSize = 1f;
        cam.BackgroundColor = Color.Black;
        cam.TargetTexture = target;
        var canvasGo = new GameObject("canvas");
        canvasGo.AddComponent<RectTransform>();
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = Engine.UI.RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 1f;
        return canvas;
    }
}
