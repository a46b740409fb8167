using Engine.Core;

namespace Engine.Timeline;

/// <summary>One authored entry of a director's reference table.</summary>
[Serializable]
public sealed class ReferenceEntry
{
    public string name = "";
    public EngineObject? value;
}
