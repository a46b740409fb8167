using Engine.Controls;
using Engine.Core;
using Engine.DebugGui;
using Engine.Maths;
using Engine.Rendering;

namespace Tavrin;

/// <summary>
/// What opens the diagnostics bench: any of the hot keys going down, or three quick taps (each
/// within 0.5 s of the last counted one) inside a hot-spot rectangle. Rectangles are authored in
/// fractions of the longer screen side from the top-left corner; the authored height gives the
/// width on screen and the authored width the height.
/// </summary>
[Serializable]
public sealed class DiagnosticsHotspot
{
    public int[]? hotKeys;
    public Rect[]? hotSpots;
    public float lastTapTime;
    public int tapCount;
    [NonSerialized] private Texture2D? boxTexture;

    /// <summary>Asked once a frame while the bench is closed; true opens it.</summary>
    public bool CheckOpen()
    {
        foreach (int key in hotKeys ?? [])
            if (Input.GetKeyDown((KeyCode)key)) return true;
        if (!TappedInside()) return false;
        float now = Time.UnscaledTime;
        float dt = now - lastTapTime;
        if (dt >= 0.5f)
        {
            tapCount = 0;
            lastTapTime = now;
            return false;
        }
        tapCount += 1;
        if (tapCount >= 2) return true;
        lastTapTime = now;
        return false;
    }

    private bool TappedInside()
    {
        var spots = hotSpots;
        if (spots is null || spots.Length == 0) return false;
        int w = Graphics.Device.ScreenWidth, h = Graphics.Device.ScreenHeight;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Ended && Inside(t.Position.X, h - t.Position.Y, w, h)) return true;
        }
        if (Input.GetMouseButtonUp(0))
        {
            var p = Input.MousePosition;
            if (Inside(p.X, h - p.Y, w, h)) return true;
        }
        return false;
    }

    private bool Inside(float x, float y, int width, int height)
    {
        foreach (var spot in hotSpots!)
            if (ScreenRect(spot, width, height).Contains(new System.Numerics.Vector2(x, y))) return true;
        return false;
    }

    /// <summary>The pixel rectangle (top-left origin) of an authored hot spot.</summary>
    public static Rect ScreenRect(Rect spot, float screenWidth, float screenHeight)
    {
        float m = MathF.Max(screenWidth, screenHeight);
        return new Rect(spot.X * m, spot.Y * m, spot.Height * m, spot.Width * m);
    }

    /// <summary>The boxes in white, pulsing with the game time.</summary>
    public void DrawTips() => DrawBoxes(new Color(1, 1, 1, 0.6f * MathF.Max(0, MathF.Sin(Time.ScaledTime) - 0.5f)));

    /// <summary>The boxes in red, pulsing four times faster.</summary>
    public void DrawErrorTips() => DrawBoxes(new Color(1, 0, 0, 0.6f * MathF.Max(0, MathF.Sin(4 * Time.ScaledTime) - 0.5f)));

    private void DrawBoxes(Color colour)
    {
        var saved = Gui.Color;
        boxTexture ??= Texture2D.Plain("white");
        Gui.Color = colour;
        var ctx = Gui.Current;
        foreach (var spot in hotSpots ?? [])
            Gui.DrawTexture(ScreenRect(spot, ctx.ScreenWidth, ctx.ScreenHeight), boxTexture);
        Gui.Color = saved;
    }
}
