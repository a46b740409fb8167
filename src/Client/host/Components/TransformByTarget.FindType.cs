namespace Game;

public sealed partial class TransformByTarget
{
    /// <summary>How the target is found when the component wakes.</summary>
    public enum FindType
    {
        MainCamera = 0,
        None = 1,
    }
}
