/*
 * Renders a red day quad and a blue night quad at the same place and reads the centre pixel to see
 * which list is shown. The clock reads a captured local, so assigning it between frames moves the
 * time, and the finally block restores the real clock even when an assertion fails.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using TestKit;
using Game;

namespace Client.Tests.Lighting;

public class DayNightPixelTests : IClassFixture<HiddenWindow>
{
    /// <summary>
    /// Asking for the fixture makes xUnit create the window before the test, ahead of the drawing
    /// device in LitScene.
    /// </summary>
    public DayNightPixelTests(HiddenWindow _) { }

    [Fact]
    public void LerpTZeroAndOneShowTheDayAndTheNightList()
    {
        var now = new DateTime(2026, 1, 1, 0, 30, 0);
        DayAndNight.LocalClock = () => now;
        try
        {
            using var scene = new LitScene();
            Engine.Rendering.RenderSettings.AmbientLight = Color.White;
            new GameObject("DayAndNight").AddComponent<DayAndNight>();
            var day = LitScene.Quad("day", LitScene.Material(Color.Red), Vector3.Zero).GameObject;
            var night = LitScene.Quad("night", LitScene.Material(Color.Blue), Vector3.Zero).GameObject;
            var lists = new GameObject("lists").AddComponent<EasyActiveLerp>();
            lists.dayShow = [day];
            lists.nightShow = [night];

            Assert.Equal(new Color32(255, 0, 0, 255), LitScene.At(scene.Frame(2), 0, 0));
            now = new DateTime(2026, 1, 1, 1, 0, 0);
            Assert.Equal(new Color32(0, 0, 255, 255), LitScene.At(scene.Frame(2), 0, 0));
            now = new DateTime(2026, 1, 1, 0, 45, 0);
            // LerpT is 0.5, so both quads are hidden and the camera's black background shows.
            Assert.Equal(new Color32(0, 0, 0, 255), LitScene.At(scene.Frame(2), 0, 0));
        }
        finally { DayAndNight.LocalClock = () => DateTime.Now; }
    }
}
