using System.Numerics;
using Engine.Maths;
using Engine.Scripting;

namespace Game;

/// <summary>
/// A camera shake when the play hit something: the battle camera is offset along
/// <see cref="shakeDirectionStrength"/> times <see cref="shakeCurve"/> (read at the shake's time
/// times <see cref="shakeSpeed"/>) for <see cref="shakeDuration"/> seconds.
/// </summary>
[Serializable]
[LuaClass]
public class SkillFeatureCameraEffect : SkillFeature
{
    [LuaClass("SkillFeatureCameraEffect.Type")]
    public enum Type
    {
        Shake = 0,
    }

    [LuaHide] public Type type;
    [LuaHide] public AnimationCurve shakeCurve = new();
    [LuaHide] public Vector3 shakeDirectionStrength;
    [LuaHide] public float shakeSpeed = 1f;
    [LuaHide] public float shakeDuration;

    public AnimationCurve ShakeCurve => shakeCurve;

    public Vector3 ShakeDirectionStrength => shakeDirectionStrength;

    public float ShakeSpeed => shakeSpeed;

    public float ShakeDuration => shakeDuration;
}
