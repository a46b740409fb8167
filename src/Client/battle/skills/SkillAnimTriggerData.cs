namespace Game;

/// <summary>A point key and a delay in seconds of scaled game time.</summary>
[Serializable]
public sealed class SkillAnimTriggerData
{
    public string eventName = "";
    public float delayTime;
}
