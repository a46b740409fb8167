/*
 * Checks how the shadow camera fits itself to the main camera's view and when its depth texture is
 * created, bound and released. View and Shadow build the two cameras, and a world step triggers
 * the fit and publishes the matrix as a shader global. The last test covers ShadowCasterQuad,
 * which passes the same kind of data to its own material and leaves the globals untouched.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Vitrel;

namespace Client.Tests.Lighting;

/// <summary>The shadow camera's fit and texture life, on the null device.</summary>
public class ShadowCameraTests : IDisposable
{
    private readonly EngineWorld _world = new();

    public ShadowCameraTests()
    {
        Graphics.UseDevice(new NullGraphicsDevice());
        // Ties rendering to the world's frame loop, so that Step also runs the graphics side of a
        // frame.
        Graphics.HookFrameLoop(_world.World);
        Shader.ClearGlobals();
    }

    public void Dispose()
    {
        _world.Dispose();
        Shader.ClearGlobals();
    }

    /// <summary>
    /// Sits at the origin and looks along +z with clip planes at 1 and 11, so the depth of the view
    /// is 10.
    /// </summary>
    private static Camera View(float orthoSize)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = orthoSize;
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = 11f;
        cam.Aspect = 1f;
        return cam;
    }

    private static ShadowDepthSampleCamera Shadow(float scale, bool active = true)
    {
        var go = new GameObject("Shadow");
        // Kept inactive while the fields are set, so that enabling the component sees the final
        // scale.
        go.SetActive(false);
        // A start well away from the expected place, so that the test can tell the fit moved the
        // camera.
        go.Transform.Position = new Vector3(0, 0, -30);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Depth = -1;
        var s = go.AddComponent<ShadowDepthSampleCamera>();
        s.cameraSizeScale = scale;
        go.SetActive(active);
        return s;
    }

    [Fact]
    public void TheFitCoversTheViewFrustumAndScalesItsSize()
    {
        View(20f);
        var shadow = Shadow(1.5f);
        _world.Step();
        var cam = shadow.GetComponent<Camera>()!;
        // Half height 20 * 1.5 gives 30. Width and height are both 40 before scaling, so the
        // aspect is 1, and the far plane is 11 - 1 = 10.
        Assert.Equal(30f, cam.OrthographicSize, 3);
        Assert.Equal(1f, cam.Aspect, 3);
        Assert.Equal(10f, cam.FarClipPlane, 3);
        // The camera lands on the view's near plane at z = 1, from where a far plane of 10 reaches
        // z = 11.
        Assert.Equal(new Vector3(0, 0, 1), shadow.Transform.Position);
        // System.Numerics multiplies row vectors, so view comes before projection.
        Assert.Equal(cam.WorldToCameraMatrix * cam.ProjectionMatrix, Shader.GetGlobalMatrix(ShaderPropertyName.SHADOW_VIEW_PROJECTIOIN_MATRIX_G));
    }

    [Fact]
    public void AFlatViewFrustumGivesFiniteValues()
    {
        // A size of 0 gives a frustum without width or height. A plain division would make the
        // aspect 0 / 0, which is NaN, and would spread into the matrix.
        var view = View(0f);
        view.OrthographicSize = 0f;
        var shadow = Shadow(1f);
        _world.Step();
        var cam = shadow.GetComponent<Camera>()!;
        Assert.True(float.IsFinite(cam.Aspect) && float.IsFinite(cam.OrthographicSize));
        var m = Shader.GetGlobalMatrix(ShaderPropertyName.SHADOW_VIEW_PROJECTIOIN_MATRIX_G);
        Assert.True(float.IsFinite(m.M11) && float.IsFinite(m.M22) && float.IsFinite(m.M33));
    }

    [Fact]
    public void SizeWhileDisabledIsUsedAtTheNextEnableAndDisablingLeavesNothingBound()
    {
        var shadow = Shadow(1f);
        // The component was enabled on creation, so this also has to release the texture it
        // already made.
        shadow.Enabled = false;
        // Only stores the size; the texture is made at the next enable.
        shadow.SetSize(512, 256);
        Assert.Null(shadow.DepthTexture);
        shadow.Enabled = true;
        Assert.Equal((512, 256), (shadow.DepthTexture!.Width, shadow.DepthTexture.Height));
        Assert.Same(shadow.DepthTexture, Shader.GetGlobalTexture(ShaderPropertyName.SHADOW_MAP_G));
        shadow.Enabled = false;
        // Texture, keyword and camera target must all go together, or shaders would keep sampling
        // a shadow map that is no longer updated.
        Assert.Null(Shader.GetGlobalTexture(ShaderPropertyName.SHADOW_MAP_G));
        Assert.False(Shader.IsKeywordEnabled(ShaderPropertyName.KW_SHADOW_ON));
        Assert.Null(shadow.GetComponent<Camera>()!.TargetTexture);
    }

    [Fact]
    public void TheCasterQuadFeedsOnlyItsOwnMaterialAndFollowsItsCamera()
    {
        var camObj = new GameObject("quad camera");
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        var quad = new GameObject("quad");
        // Inactive until cam is assigned, because the component needs its camera when it is
        // enabled.
        quad.SetActive(false);
        quad.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Quad();
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find(VitrelShaders.ShadowQuadName)!);
        var caster = quad.AddComponent<ShadowCasterQuad>();
        caster.cam = cam;
        caster.shadowStrength = 0.4f;
        quad.SetActive(true);
        _world.Step();

        var mat = caster.QuadMaterial!;
        Assert.Same(cam.TargetTexture, mat.GetTexture(ShaderPropertyName.SHADOW_MAP));
        // The material uses the property names without the _G suffix, so a quad cannot overwrite
        // the scene-wide shadow map.
        Assert.Null(Shader.GetGlobalTexture(ShaderPropertyName.SHADOW_MAP_G));
        Assert.Equal(0.4f, mat.GetFloat(ShaderPropertyName.SHADOW_STRENGTH));
        Assert.Equal(cam.WorldToCameraMatrix * cam.ProjectionMatrix, mat.GetMatrix(ShaderPropertyName.SHADOW_VIEW_PROJECTIOIN_MATRIX));

        // Moving the camera changes its view matrix, so a matrix computed only on enable would now
        // be out of date.
        camObj.Transform.Position = new Vector3(3, 0, 0);
        _world.Step();
        Assert.Equal(cam.WorldToCameraMatrix * cam.ProjectionMatrix, mat.GetMatrix(ShaderPropertyName.SHADOW_VIEW_PROJECTIOIN_MATRIX));

        caster.Enabled = false;
        Assert.Null(mat.GetTexture(ShaderPropertyName.SHADOW_MAP));
        Assert.Null(cam.TargetTexture);
    }
}
