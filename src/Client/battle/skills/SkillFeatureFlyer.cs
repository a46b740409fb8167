namespace Game;

/// <summary>The skill feature record of the Flyer kind.</summary>
[Serializable]
public class SkillFeatureFlyer : SkillFeature
{
}
