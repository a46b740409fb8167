using Engine.Core;
using Engine.Maths;
using Engine.Rendering;

namespace Tavrin;

/// <summary>
/// Gives its camera its own ambient light, reflection and fog: the global settings are saved and
/// these applied before the camera draws, and the saved ones put back after it has drawn.
/// </summary>
[DisallowMultipleComponent]
public sealed class CameraEnvLighting : Behaviour, ICameraPreRenderHandler, IPostRenderHandler
{
    public AmbientMode ambientMode = AmbientMode.Skybox;
    public float ambientIntensity;
    public Color ambientLight = Color.Clear;
    public Color ambientSkyColor = Color.Clear;
    public Color ambientEquatorColor = Color.Clear;
    public Color ambientGroundColor = Color.Clear;
    public Cubemap? customReflection;
    public bool fog;
    [NonSerialized] private RenderSettingsState saved;
    [NonSerialized] private bool applied;

    public AmbientMode AmbientMode { get => ambientMode; set => ambientMode = value; }
    public float AmbientIntensity { get => ambientIntensity; set => ambientIntensity = value; }
    public Color AmbientLight { get => ambientLight; set => ambientLight = value; }
    public Color AmbientSkyColor { get => ambientSkyColor; set => ambientSkyColor = value; }
    public Color AmbientEquatorColor { get => ambientEquatorColor; set => ambientEquatorColor = value; }
    public Color AmbientGroundColor { get => ambientGroundColor; set => ambientGroundColor = value; }
    public Cubemap? CustomReflection { get => customReflection; set => customReflection = value; }
    public bool Fog { get => fog; set => fog = value; }

    public void OnPreRender(Camera camera)
    {
        // A render that failed before its post-render left this camera's settings in place: the
        // ones saved then are still the global ones, so they are not overwritten with these.
        if (!applied) saved = RenderSettings.Save();
        applied = true;
        RenderSettings.Restore(new RenderSettingsState(ambientMode, ambientIntensity, ambientLight, ambientSkyColor, ambientEquatorColor, ambientGroundColor, customReflection, fog));
    }

    public void OnPostRender(Camera camera) => PutBack();

    // Disabled or destroyed between its camera's pre-render and post-render (which then never
    // comes): the global settings are put back at once.
    protected override void OnDisable() => PutBack();

    private void PutBack()
    {
        if (!applied) return;
        applied = false;
        RenderSettings.Restore(saved);
    }
}
