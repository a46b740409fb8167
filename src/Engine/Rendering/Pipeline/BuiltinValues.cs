/*
 * Holds the shader values that come from the camera, scene and current object, and hands them out
 * by property id. SetCamera fills the values of a camera pass, SetObject then replaces those that
 * differ per draw, and TryGet answers DrawResolver, which asks only when no animated value, block
 * or material has the id. SetObject relies on the light values that SetCamera saved, so the camera
 * must be set first.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The values the renderer itself supplies to shaders: matrices, camera, time, screen, the main
/// light, ambient, fog and the renderer's lightmap.
/// </summary>
internal sealed class BuiltinValues
{
    /// <summary>
    /// The ids are looked up once when the class is initialised, so TryGet compares ints instead of
    /// strings.
    /// </summary>
    public static readonly int ObjectToWorld = PropertyIds.Get("_ObjectToWorld");
    public static readonly int WorldToObject = PropertyIds.Get("_WorldToObject");
    public static readonly int MatrixV = PropertyIds.Get("_MatrixV");
    public static readonly int MatrixP = PropertyIds.Get("_MatrixP");
    public static readonly int MatrixVP = PropertyIds.Get("_MatrixVP");
    public static readonly int MatrixMVP = PropertyIds.Get("_MatrixMVP");
    public static readonly int CameraPos = PropertyIds.Get("_WorldSpaceCameraPos");
    public static readonly int TimeId = PropertyIds.Get("_Time");
    public static readonly int ScreenParams = PropertyIds.Get("_ScreenParams");
    public static readonly int LightPos0 = PropertyIds.Get("_WorldSpaceLightPos0");
    public static readonly int LightColor0 = PropertyIds.Get("_LightColor0");
    public static readonly int Ambient = PropertyIds.Get("glstate_lightmodel_ambient");
    public static readonly int FogColor = PropertyIds.Get("_FogColor");
    public static readonly int FogParams = PropertyIds.Get("_FogParams");
    public static readonly int LightmapTex = PropertyIds.Get("_LightmapTex");
    public static readonly int LightmapST = PropertyIds.Get("_LightmapST");

    public Matrix4x4 View = Matrix4x4.Identity, Proj = Matrix4x4.Identity, ViewProj = Matrix4x4.Identity;
    public Matrix4x4 Model = Matrix4x4.Identity;
    public Vector4 CameraPosition, TimeValue, Screen, LightPos, LightColour, AmbientColour, FogColour, Fog;
    public Texture? Lightmap;
    // The main light of each layer, worked out once per camera pass for the layers drawn.
    private readonly Vector4[] _layerLightPos = new Vector4[32], _layerLightColour = new Vector4[32];
    /// <summary>
    /// Bit n is set once the light of layer n has been stored in the two arrays for this pass.
    /// </summary>
    private uint _layersKnown;
    public Vector4 LightmapScaleOffset = new(1, 1, 0, 0);

    public void SetCamera(Camera? cam, int width, int height)
    {
        if (cam is not null)
        {
            View = cam.WorldToCameraMatrix;
            Proj = cam.ProjectionMatrix;
            CameraPosition = new Vector4(cam.Transform.Position, 1);
        }
        else
        {
            View = Matrix4x4.Identity;
            Proj = Matrix4x4.Identity;
            CameraPosition = Vector4.Zero;
        }
        // System.Numerics multiplies row vectors from the left, so the view is applied first and
        // the projection second.
        ViewProj = View * Proj;
        float t = (float)World.Current.ScaledTime;
        // At 10 seconds this gives (0.5, 10, 20, 30).
        TimeValue = new Vector4(t / 20f, t, t * 2f, t * 3f);
        // An 800 by 600 target gives (800, 600, 1.00125, 1.00167). Max keeps a zero size from
        // dividing by zero.
        Screen = new Vector4(width, height, 1f + 1f / Math.Max(1, width), 1f + 1f / Math.Max(1, height));
        // Forgets the last pass's layer lights, so lights that moved or changed are read again.
        _layersKnown = 0;
        var sun = Light.Main;
        // A main light that shares no layer with the camera's culling mask counts as no light.
        if (sun is not null && (cam is null || (sun.CullingMask & cam.CullingMask) != 0)) (LightPos, LightColour) = ValuesOf(sun);
        else (LightPos, LightColour) = ValuesOf(null);
        // SetObject overwrites the public light values, so the camera's own are kept here for
        // draws without a renderer.
        _cameraLightPos = LightPos;
        _cameraLightColour = LightColour;
        AmbientColour = (RenderSettings.AmbientLight * RenderSettings.AmbientIntensity).ToVector4();
        FogColour = RenderSettings.FogColor.ToVector4();
        Fog = RenderSettings.Fog
            ? new Vector4(RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, (float)RenderSettings.FogMode)
            : Vector4.Zero;
    }

    private Vector4 _cameraLightPos, _cameraLightColour;

    /// <summary>
    /// The vector points towards the light, against its forward axis, and W is 0 because it is a
    /// direction. Without a light the colour is zero, and the direction is a fixed +Z so that it
    /// still has length 1.
    /// </summary>
    private static (Vector4 Pos, Vector4 Colour) ValuesOf(Light? light) =>
        light is null ? (new Vector4(0, 0, 1, 0), Vector4.Zero) : (new Vector4(-light.Transform.Forward, 0), (light.Color * light.Intensity).ToVector4());

    public void SetObject(Matrix4x4 model, Renderer? renderer)
    {
        Model = model;
        // The per-object values are reset first, so a draw without a renderer does not inherit the
        // lightmap or layer light of the one before.
        Lightmap = null;
        LightmapScaleOffset = new Vector4(1, 1, 0, 0);
        LightPos = _cameraLightPos;
        LightColour = _cameraLightColour;
        if (renderer is not null)
        {
            // A light lights only the layers in its culling mask.
            int layer = renderer.GameObject.Layer & 31;
            // The mask above keeps the layer within 0..31, matching the 32 bits and array slots.
            // Layer 5 tests bit value 32; only the first renderer of a layer in a pass pays for
            // the light search.
            if ((_layersKnown & (1u << layer)) == 0)
            {
                (_layerLightPos[layer], _layerLightColour[layer]) = ValuesOf(Light.MainFor(layer));
                _layersKnown |= 1u << layer;
            }
            LightPos = _layerLightPos[layer];
            LightColour = _layerLightColour[layer];
            // Stays null when there is no lightmap at the index, and TryGet then reports the
            // texture as not supplied.
            Lightmap = LightmapSettings.At(renderer.LightmapIndex)?.LightmapColor;
            LightmapScaleOffset = renderer.LightmapScaleOffset;
        }
    }

    public bool TryGet(int id, out PropertyValue value)
    {
        // The combined and inverse matrices are worked out on each request, not stored. A model
        // matrix that cannot be inverted, such as one with a scale of 0, gives the identity as its
        // inverse.
        if (id == ObjectToWorld) value = PropertyValue.Mat(Model);
        else if (id == MatrixMVP) value = PropertyValue.Mat(Model * ViewProj);
        else if (id == WorldToObject) value = PropertyValue.Mat(Matrix4x4.Invert(Model, out var inv) ? inv : Matrix4x4.Identity);
        else if (id == MatrixVP) value = PropertyValue.Mat(ViewProj);
        else if (id == MatrixV) value = PropertyValue.Mat(View);
        else if (id == MatrixP) value = PropertyValue.Mat(Proj);
        else if (id == CameraPos) value = PropertyValue.Vec(CameraPosition);
        else if (id == LightPos0) value = PropertyValue.Vec(LightPos);
        else if (id == LightColor0) value = new PropertyValue(ShaderValueKind.Color, LightColour, default, null);
        else if (id == Ambient) value = new PropertyValue(ShaderValueKind.Color, AmbientColour, default, null);
        else if (id == TimeId) value = PropertyValue.Vec(TimeValue);
        else if (id == ScreenParams) value = PropertyValue.Vec(Screen);
        else if (id == FogColor) value = new PropertyValue(ShaderValueKind.Color, FogColour, default, null);
        else if (id == FogParams) value = PropertyValue.Vec(Fog);
        else if (id == LightmapTex && Lightmap is not null) value = PropertyValue.Tex(Lightmap);
        else if (id == LightmapST) value = PropertyValue.Vec(LightmapScaleOffset);
        else
        {
            // Reached for unknown ids and for the lightmap texture when there is none;
            // DrawResolver then goes on to the globals and the shader's default.
            value = default;
            return false;
        }
        return true;
    }
}
