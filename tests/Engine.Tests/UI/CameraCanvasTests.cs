/*
 * Checks that a canvas in camera mode takes the size of its camera's render target, lies at its
 * plane distance in front of that camera, and is drawn with that camera into that target.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class CameraCanvasTests : IDisposable
{
    private readonly TestKit.FrameDriver _driver;
    private readonly NullGraphicsDevice _device;

    public CameraCanvasTests() => (_driver, _device) = UIKit.Start();

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void CameraCanvasFillsTheViewAtItsPlaneAndDrawsWithItsCamera()
    {
        var cam = SceneKit.Camera();
        // An orthographic size of 1 is half the view's height, and the 100 x 50 target has an
        // aspect of 2, so the view spans -2..2 across and -1..1 up around the camera.
        cam.Orthographic = true;
        cam.OrthographicSize = 1f;
        var target = new RenderTexture(100, 50);
        cam.TargetTexture = target;
        var canvas = UIKit.Canvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 2f;
        var img = UIKit.Add<Image>("img", canvas, 0, 0, 50, 50);
        _driver.Step();

        Assert.Equal(new Vector2(100, 50), canvas.RectTransform.Rect.Size);
        var corners = new Vector3[4];
        canvas.RectTransform.GetWorldCorners(corners);
        var camPos = cam.Transform.Position;
        // Corner 0 is the lower left and corner 2 the upper right, so the two together pin both
        // extents.
        Assert.Equal(camPos.Z + 2f, corners[0].Z, 3);
        Assert.Equal(-2f, corners[0].X - camPos.X, 3);
        Assert.Equal(1f, corners[2].Y - camPos.Y, 3);
        var draw = Assert.Single(UIKit.UiDraws(_device));
        Assert.Same(cam, draw.Camera);
        Assert.Same(target, draw.Target);
        // The image covers the left half: its screen x runs from 0 to 50.
        var p = cam.WorldToScreenPoint(img.Transform.TransformPoint(new Vector3(50, 0, 0)));
        Assert.Equal(50f, p.X, 2);
    }
}
