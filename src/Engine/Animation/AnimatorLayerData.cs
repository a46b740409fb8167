namespace Engine.Animation;

/// <summary>A layer of a controller document; an empty default state means the first state.</summary>
[Serializable]
public sealed class AnimatorLayerData
{
    public string name = "Base Layer";
    public float defaultWeight = 1f;
    public string defaultState = "";
    public AnimatorStateData[] states = [];
}
