/*
 * Sets up the null graphics device and builds canvases, rects, graphics and textures for the UI
 * tests. Tests on the null device call Start first, since it installs the device for the engine
 * and hooks rendering into the driver's frame loop; the caller then owns the driver and disposes
 * it. Add goes through Rect, which makes the game object, and puts the component on it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.UI;
using TestKit;

namespace Engine.Tests.UI;

/// <summary>Builders for UI trees in tests: an overlay canvas on the null device and graphics placed in canvas pixels.</summary>
internal static class UIKit
{
    public static (FrameDriver Driver, NullGraphicsDevice Device) Start(int width = 640, int height = 360)
    {
        var driver = new FrameDriver();
        var device = new NullGraphicsDevice(width, height);
        Engine.Rendering.Graphics.UseDevice(device);
        Engine.Rendering.Graphics.HookFrameLoop(driver.World);
        return (driver, device);
    }

    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    public static RectTransform Rect(string name, Component parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent.Transform, false);
        // With anchors and pivot at zero, the anchored position is the offset of the lower left
        // corner from the parent's.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static T Add<T>(string name, Component parent, float x, float y, float w, float h) where T : Component =>
        Rect(name, parent, x, y, w, h).GameObject.AddComponent<T>();

    public static Texture2D Texture(int w = 64, int h = 64, Color? colour = null)
    {
        var t = new Texture2D(w, h);
        var c = colour ?? Color.White;
        var px = new Color32[w * h];
        Array.Fill(px, (Color32)c);
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>
    /// UI draws are told from scene draws by having no renderer and a shader whose name begins with
    /// UI/.
    /// </summary>
    public static List<DrawRecord> UiDraws(NullGraphicsDevice d) => d.Draws.Where(x => x.Renderer is null && x.Shader.Source.Name.StartsWith("UI/")).ToList();
}
