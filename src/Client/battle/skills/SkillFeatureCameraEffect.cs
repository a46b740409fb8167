namespace Game;

/// <summary>The skill feature record of the CameraEffect kind.</summary>
[Serializable]
public class SkillFeatureCameraEffect : SkillFeature
{
}
