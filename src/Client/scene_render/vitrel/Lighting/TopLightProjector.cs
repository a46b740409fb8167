using System.Numerics;
using Engine.Core;

namespace Vitrel;

/// <summary>
/// The top light: a hidden persistent object looking straight down that follows a tracked object
/// and publishes "QRN_SceneTopLightWorld2ProjectorMatrix", which maps the square of side
/// <see cref="range"/> around the tracked point onto -1..1; identity while disabled. Intensity and
/// power are plain globals. Bound for scripts, so a level's script can choose what it follows.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class TopLightProjector : Behaviour
{
    private static TopLightProjector? p_Singleton;

    public GameObject? trackingObj;
    public float range = 15f;
    private Transform? trackingTran;
    private Transform? cacheTran;
    private bool transformDirty;

    public static TopLightProjector singleton()
    {
        if (!IsAlive(p_Singleton))
        {
            var go = new GameObject("P_TopLightProjector");
            KeepAcrossSceneLoads(go);
            go.Transform.Forward = -Vector3.UnitY;
            p_Singleton = go.AddComponent<TopLightProjector>();
        }
        return p_Singleton!;
    }

    public static void SetEnable(bool enable)
    {
        var p = singleton();
        p.Enabled = enable;
        p.transformDirty = true;
    }

    /// <summary>A range of 0 or less would make an infinite matrix: it is ignored with a warning.</summary>
    public static void SetRange(float range)
    {
        if (!(range > 0f))
        {
            Log.Warning($"TopLightProjector: range {range} ignored, it must be positive");
            return;
        }
        var p = singleton();
        p.range = range;
        p.transformDirty = true;
    }

    public static void SetIntensity(float intensity) => ShaderParamHandler.SetGlobalFloat(ShaderPropertyName.SCENE_TOP_LIGHT_INTENSITY, intensity);

    public static void SetPower(float power) => ShaderParamHandler.SetGlobalFloat(ShaderPropertyName.SCENE_TOP_LIGHT_POWER, power);

    public static void SetPosTracking(GameObject? tracking)
    {
        var p = singleton();
        p.trackingObj = tracking;
        p.trackingTran = IsAlive(tracking) ? tracking!.Transform : null;
    }

    public Matrix4x4 GetProjectorMatrix()
    {
        float s = 2f / range;
        return (cacheTran ?? Transform).WorldToLocalMatrix * Matrix4x4.CreateScale(s, s, -2f);
    }

    protected override void Awake() => cacheTran = Transform;

    protected override void OnDisable() =>
        ShaderParamHandler.SetGlobalMatrix(ShaderPropertyName.SCENE_TOP_LIGHT_WORLD2PROJECTOR_MATRIX, Matrix4x4.Identity);

    protected override void Update()
    {
        if (!IsAlive(trackingObj) || trackingTran is null) return;
        var at = trackingTran.Position;
        if (!transformDirty && Vector3.DistanceSquared(at, cacheTran!.Position) < 1e-10f) return;
        cacheTran!.Position = at;
        ShaderParamHandler.SetGlobalMatrix(ShaderPropertyName.SCENE_TOP_LIGHT_WORLD2PROJECTOR_MATRIX, GetProjectorMatrix());
        transformDirty = false;
    }
}
