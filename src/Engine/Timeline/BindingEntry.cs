using Engine.Core;

namespace Engine.Timeline;

/// <summary>One authored binding of a director: the object bound to the output of that stream name.</summary>
[Serializable]
public sealed class BindingEntry
{
    public string streamName = "";
    public EngineObject? value;
}
