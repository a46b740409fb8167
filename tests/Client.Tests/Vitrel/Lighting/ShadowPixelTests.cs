/*
 * Draws a real shadow in a hidden window and measures how dark it is. Build sets up the ground, a
 * caster that only the shadow camera sees, and the shadow camera itself; the tests then compare
 * the pixel at x = -1, under the caster, with the one at x = 1 in full light. The caller owns the
 * returned scene and must dispose it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using TestKit;
using Vitrel;

namespace Client.Tests.Lighting;

public class ShadowPixelTests : IClassFixture<HiddenWindow>
{
    public ShadowPixelTests(HiddenWindow _) { }

    private const int CasterLayer = 3;

    /// <summary>Ground facing the camera, a caster hidden from the camera over its left half, a shadow camera along the light.</summary>
    private static (LitScene Scene, ShadowDepthSampleCamera Shadow) Build(float strength)
    {
        var scene = new LitScene();
        scene.Camera.CullingMask = ~(1 << CasterLayer);
        LitScene.Sun(Color.White);
        LitScene.Quad("ground", LitScene.Material(new Color(0.8f, 0.8f, 0.8f, 1), ShaderPropertyName.KW_RECEIVE_SHADOW), Vector3.Zero);
        // Covers x from -1.75 to -0.25, so it shades the pixel at -1 and leaves the one at 1
        // alone. It lies 8 units from the shadow camera and the ground 10, both within the far
        // plane of 20.
        LitScene.Quad("caster", LitScene.Material(Color.White), new Vector3(-1, 0, -2), size: 1.5f, layer: CasterLayer);

        var go = new GameObject("Shadow Camera");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 2.5f;
        cam.FarClipPlane = 20f;
        cam.Depth = -10;
        var shadow = go.AddComponent<ShadowDepthSampleCamera>();
        // Automatic fitting would replace the position and size chosen above.
        shadow.autoPos = false;
        shadow.shadowStrength = strength;
        shadow.softClip = 0.01f;
        go.SetActive(true);
        shadow.SetSize(128, 128);
        return (scene, shadow);
    }

    [Fact]
    public void AShadowedPixelIsDarkerByTheStrengthAndEqualWithTheShadowCameraOff()
    {
        var (scene, shadow) = Build(0.5f);
        using var _ = scene;
        var px = scene.Frame();
        var lit = LitScene.At(px, 1, 0);
        var shaded = LitScene.At(px, -1, 0);
        // Lit ground is 0.8 * 255 = 204; a strength of 0.5 halves that to 102.
        Assert.InRange(lit.R, 200, 206);
        Assert.InRange(shaded.R, 98, 106);
        Assert.True(Shader.IsKeywordEnabled(ShaderPropertyName.KW_SHADOW_ON));

        shadow.Enabled = false;
        px = scene.Frame();
        Assert.False(Shader.IsKeywordEnabled(ShaderPropertyName.KW_SHADOW_ON));
        Assert.Null(Shader.GetGlobalTexture(ShaderPropertyName.SHADOW_MAP_G));
        Assert.Equal(LitScene.At(px, 1, 0), LitScene.At(px, -1, 0));
        Assert.InRange(LitScene.At(px, -1, 0).R, 200, 206);
    }

    [Fact]
    public void TheStrengthPropertyChangesTheShadowAtOnce()
    {
        var (scene, shadow) = Build(0.5f);
        using var _ = scene;
        // One frame at the old strength first, so the change is made to a shadow already in use.
        scene.Frame();
        shadow.ShadowStrength = 1f;
        var px = scene.Frame();
        // Full strength leaves 204 * (1 - 1) = 0.
        Assert.InRange(LitScene.At(px, -1, 0).R, 0, 3);
        Assert.Equal(1f, Shader.GetGlobalFloat(ShaderPropertyName.SHADOW_STRENGTH_G));
    }
}
