using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// A call at a time of a clip: when playback passes <see cref="time"/>, the method named
/// <see cref="functionName"/> is called on every behaviour of the animated object that has one,
/// taking nothing, this event, or its string, float, int or object parameter.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
    public EngineObject? objectReferenceParameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName;
    }
}
