namespace Engine.Animation;

/// <summary>One override of an override controller document: the original clip's name and the clip played instead.</summary>
[Serializable]
public sealed class ClipOverrideData
{
    public string original = "";
    public AnimationClip? clip;
}
