/*
 * Holds one animator parameter's name, its type and a default for each value kind.
 */
namespace Engine.Animation;

[Serializable]
public sealed class AnimatorParameterData
{
    public string name = "";
    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Float;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}
