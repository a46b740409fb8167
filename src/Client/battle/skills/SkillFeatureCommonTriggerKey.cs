namespace Game;

/// <summary>The point key a feature throws once it has acted.</summary>
public static class SkillFeatureCommonTriggerKey
{
    public const string Triggered = "Triggered";
}
