using System.Numerics;
using Engine.Maths;

namespace Game;

/// <summary>
/// A camera shake when the play hit something: the battle camera is offset along
/// <see cref="shakeDirectionStrength"/> times <see cref="shakeCurve"/> (read at the shake's time
/// times <see cref="shakeSpeed"/>) for <see cref="shakeDuration"/> seconds.
/// </summary>
[Serializable]
public class SkillFeatureCameraEffect : SkillFeature
{
    public enum Type
    {
        Shake = 0,
    }

    public Type type;
    public AnimationCurve shakeCurve = new();
    public Vector3 shakeDirectionStrength;
    public float shakeSpeed = 1f;
    public float shakeDuration;

    public AnimationCurve ShakeCurve => shakeCurve;

    public Vector3 ShakeDirectionStrength => shakeDirectionStrength;

    public float ShakeSpeed => shakeSpeed;

    public float ShakeDuration => shakeDuration;
}
