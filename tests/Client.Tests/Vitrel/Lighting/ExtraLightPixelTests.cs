/*
 * Checks in rendered pixels that an additional light and the top light brighten the ground, and
 * that switching them off gives back the earlier picture. Each test draws a frame with a dim grey
 * sun first, then compares later frames with it, so the expected values hold whatever the sun
 * adds.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using TestKit;
using Vitrel;

namespace Client.Tests.Lighting;

public class ExtraLightPixelTests : IClassFixture<HiddenWindow>
{
    public ExtraLightPixelTests(HiddenWindow _) { }

    [Fact]
    public void AnExtraLightAddsItsColourAndDisablingItRestoresTheBaseline()
    {
        using var scene = new LitScene();
        LitScene.Sun(new Color(0.4f, 0.4f, 0.4f, 1));
        LitScene.Quad("ground", LitScene.Material(Color.White), Vector3.Zero);
        var baseline = LitScene.At(scene.Frame(), 0, 0);
        // White ground under a 0.4 sun gives 0.4 * 255 = 102, with 2 either way for rounding.
        Assert.InRange(baseline.R, 100, 104);

        var go = new GameObject("Extra");
        go.SetActive(false);
        go.Transform.Forward = Vector3.UnitZ;
        var extra = go.AddComponent<AdditionLight>();
        extra.layer = AdditionLight.LightLayer.Light2;
        extra.color = new Color(0, 0.5f, 0, 1);
        go.SetActive(true);
        var lit = LitScene.At(scene.Frame(), 0, 0);
        Assert.Equal(baseline.R, lit.R);
        // Half green adds 0.5 * 255 = 127.5, while red must not move.
        Assert.InRange(lit.G - baseline.G, 126, 129);

        extra.Enabled = false;
        Assert.Equal(baseline, LitScene.At(scene.Frame(), 0, 0));
    }

    [Fact]
    public void GroundInsideTheTopLightIsBrighter()
    {
        using var scene = new LitScene();
        LitScene.Sun(new Color(0.3f, 0.3f, 0.3f, 1));
        LitScene.Quad("ground", LitScene.Material(Color.White, ShaderPropertyName.KW_ENABLE_TOP_LIGHT), Vector3.Zero);
        var before = scene.Frame();
        Assert.Equal(LitScene.At(before, 0, 0), LitScene.At(before, 1.7f, 0));

        var target = new GameObject("Tracked");
        TopLightProjector.SetEnable(true);
        // The range is a full width, so the light reaches 1 unit from the tracked object at the
        // origin. The point at 1.7 lies outside and must keep its colour.
        TopLightProjector.SetRange(2f);
        TopLightProjector.SetIntensity(0.5f);
        TopLightProjector.SetPower(1f);
        TopLightProjector.SetPosTracking(target);
        var px = scene.Frame();
        Assert.True(LitScene.At(px, 0, 0).R > LitScene.At(before, 0, 0).R + 100);
        Assert.Equal(LitScene.At(before, 1.7f, 0), LitScene.At(px, 1.7f, 0));

        TopLightProjector.SetEnable(false);
        Assert.Equal(LitScene.At(before, 0, 0), LitScene.At(scene.Frame(), 0, 0));
    }
}
