/*
 * Serializable form of one transition condition, held in a transition's conditions array.
 */
namespace Engine.Animation;

[Serializable]
public sealed class AnimatorConditionData
{
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public string parameter = "";
    public float threshold;
}
