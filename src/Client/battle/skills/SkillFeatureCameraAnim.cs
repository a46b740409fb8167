namespace Game;

/// <summary>The skill feature record of the CameraAnim kind.</summary>
[Serializable]
public class SkillFeatureCameraAnim : SkillFeature
{
}
