namespace Engine.Animation;

/// <summary>
/// A state behaviour in a controller document: the full name of a [Serializable]
/// <see cref="StateMachineBehaviour"/> type of an allowed assembly, and its authored fields as a
/// JSON object text (plain values: keys are the field names).
/// </summary>
[Serializable]
public sealed class StateBehaviourData
{
    public string type = "";
    public string fields = "{}";
}
