using Engine.Maths;

namespace Engine.Animation;

/// <summary>One curve of a clip document: path below the root, component type name ("Transform" or a full name), property and keys.</summary>
[Serializable]
public sealed class AnimationCurveData
{
    public string path = "";
    public string type = "Transform";
    public string property = "";
    public AnimationCurve curve = new();
}
